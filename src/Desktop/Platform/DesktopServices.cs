using Yumlira.Engine;

namespace Yumlira.Desktop.Platform;

/// <summary>Installs the desktop's real platform services.</summary>
static class DesktopServices
{
    public static void Install(IReadOnlyDictionary<string, string> config, string dataFolder, string configFolder)
    {
        var files = new DiskFileStore(dataFolder);
        Services.Files = files;
        Services.Settings = new JsonFileSettings(Path.Combine(configFolder, "settings.json"));
        Services.Device = new DesktopDevice(files);
        Services.Web = new HttpWebClient();
        Services.Analytics = new Analytics();
        Services.Notifications = DesktopNotifications.ForSessionBus();
        Services.Localization = Yumlira.Game.GameAssets.LoadLocalization();
    }
}
