using Yumlira.Engine;
using Yumlira.Game;
using Yumlira.Window.Platform;

namespace Yumlira.Desktop.Platform;

/// <summary>The desktop's complete set of platform services.</summary>
static class DesktopServices
{
    /// <summary>
    /// The set for this window; its pictures come from the window's graphics device, hence the
    /// set is made once the device exists. With the built-in server, the task of its start-up.
    /// </summary>
    public static ServiceSet Create(IReadOnlyDictionary<string, string> config, string dataFolder, string cacheFolder, IStoredSettings settings,
                                    IPictureLibrary pictures, bool developmentBuild, Task? serverStarting)
    {
        var files = new DiskFileStore(dataFolder);
        var pictureCache = new DiskFileStore(cacheFolder);
        Func<string, bool> clipboard = Sdl.SetClipboardText;
        // The built-in server may still be starting: requests wait for it, the social service's too. Every
        // request has the time-out of the settings and follows no redirect off its server.
        var http = new HttpWebClient(RequestTimeout(config));
        IWebClient web = serverStarting == null ? http : new WebAfterServerStart(http, serverStarting);
        var identity = new SocialIdentityClient(web, () => RemoteProvider.current?.serverUrl ?? "");
        return new ServiceSet
        {
            Web = web,
            Settings = settings,
            Files = pictureCache, // the game's files are the server's pictures it keeps
            Device = new DesktopDevice(files),
            Localization = Yumlira.Game.GameAssets.LoadLocalization(),
            Pictures = pictures,
            Notifications = DesktopNotifications.ForSessionBus(),
            Analytics = new Analytics(),
            Configuration = config,
            // The social network is our own stand-in: its session lives in a file of its own, apart from the settings.
            Social = new SocialStandIn(identity, new SocialSessionStore(Path.Combine(dataFolder, "social-session.json")),
                                       () => RemoteProvider.current?.uniqId ?? "", clipboard),
            ShareSheet = new ShareSheetStandIn(clipboard),
            // Reads nothing and opens no device until the game asks for its sounds (after the first frame).
            Sound = new Audio.DesktopSound(),
            Clipboard = text => Sdl.SetClipboardText(text),
            ReadClipboard = Sdl.GetClipboardText,
            IsDevelopmentBuild = developmentBuild,
        };
    }

    /// <summary>"RequestTimeoutSeconds": how long a request may take before it fails as a lost connection (default 30).</summary>
    static TimeSpan RequestTimeout(IReadOnlyDictionary<string, string> config) =>
        HttpWebClient.TimeoutSetting(config.TryGetValue("RequestTimeoutSeconds", out var text) ? text : null);
}
