namespace Yumlira.Engine;

/// <summary>
/// The platform services in force. The desktop host installs the real ones, the headless host
/// in-memory ones; game code reaches them here.
/// </summary>
public static class Services
{
    public static IWebClient Web { get; set; }
    public static IStoredSettings Settings { get; set; } = new MemorySettings();
    public static IFileStore Files { get; set; } = new MemoryFileStore();
    public static IDevice Device { get; set; } = new FakeDevice();
    public static Localization Localization { get; set; } = new();
    public static IPictureLibrary Pictures { get; set; } = new HeadlessPictures();
    public static ILocalNotifications Notifications { get; set; } = new MemoryNotifications();
    public static ISocialNetwork Social { get; set; }
    public static IShareSheet ShareSheet { get; set; }
    public static Analytics Analytics { get; set; } = new();
    /// <summary>Copies a text for pasting elsewhere; null where there is no clipboard.</summary>
    public static Action<string> Clipboard { get; set; }
    /// <summary>Settings of the game's configuration file (server address, pass phrases…), by key.</summary>
    public static IReadOnlyDictionary<string, string> Configuration { get; set; } = new Dictionary<string, string>();
    /// <summary>True in development builds (debug log on, development server).</summary>
    public static bool IsDevelopmentBuild { get; set; }
}
