using Yumlira.Engine;
using Yumlira.Game;

namespace Yumlira.Desktop.Platform;

/// <summary>The desktop's complete set of platform services.</summary>
static class DesktopServices
{
    /// <summary>
    /// The set for this window; its pictures come from the window's graphics device, hence the
    /// set is made once the device exists. With the built-in server, the task of its start-up.
    /// </summary>
    public static ServiceSet Create(IReadOnlyDictionary<string, string> config, string dataFolder, string configFolder,
                                    IPictureLibrary pictures, bool developmentBuild, Task? serverStarting)
    {
        var files = new DiskFileStore(dataFolder);
        Func<string, bool> clipboard = Sdl.SetClipboardText;
        // The built-in server may still be starting: requests wait for it, the social service's too.
        IWebClient web = serverStarting == null ? new HttpWebClient() : new WebAfterServerStart(new HttpWebClient(), serverStarting);
        var identity = new SocialIdentityClient(web, () => RemoteProvider.current?.serverUrl ?? "");
        return new ServiceSet
        {
            Web = web,
            Settings = new JsonFileSettings(Path.Combine(configFolder, "settings.json")),
            Files = files,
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
            IsDevelopmentBuild = developmentBuild,
        };
    }
}
