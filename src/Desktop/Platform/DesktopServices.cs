using Yumlira.Engine;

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
        return new ServiceSet
        {
            // The built-in server may still be starting: requests wait for it.
            Web = serverStarting == null ? new HttpWebClient() : new WebAfterServerStart(new HttpWebClient(), serverStarting),
            Settings = new JsonFileSettings(Path.Combine(configFolder, "settings.json")),
            Files = files,
            Device = new DesktopDevice(files),
            Localization = Yumlira.Game.GameAssets.LoadLocalization(),
            Pictures = pictures,
            Notifications = DesktopNotifications.ForSessionBus(),
            Analytics = new Analytics(),
            Configuration = config,
            IsDevelopmentBuild = developmentBuild,
        };
    }
}
