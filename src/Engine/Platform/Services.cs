namespace Yumlira.Engine;

/// <summary>
/// The platform services in force, installed by the host as one complete <see cref="ServiceSet"/>:
/// the desktop its real ones, the headless host in-memory ones. Game code reaches them here.
/// Nothing is installed by default: reading a service no host installed throws, so a host that
/// forgot one fails at start-up rather than running on a fake. A test may swap one service of the
/// installed set (a scripted web, say) through its setter.
/// </summary>
public static class Services
{
    static IWebClient? web;
    static IStoredSettings? settings;
    static IFileStore? files;
    static IDevice? device;
    static Localization? localization;
    static IPictureLibrary? pictures;
    static ILocalNotifications? notifications;
    static Analytics? analytics;
    static IReadOnlyDictionary<string, string>? configuration;
    static ISocialNetwork? social;
    static IShareSheet? shareSheet;
    static ISound? sound;

    public static IWebClient Web { get => web ?? throw Missing(nameof(Web)); set => web = value; }
    public static IStoredSettings Settings { get => settings ?? throw Missing(nameof(Settings)); set => settings = value; }
    public static IFileStore Files { get => files ?? throw Missing(nameof(Files)); set => files = value; }
    public static IDevice Device { get => device ?? throw Missing(nameof(Device)); set => device = value; }
    public static Localization Localization { get => localization ?? throw Missing(nameof(Localization)); set => localization = value; }
    public static IPictureLibrary Pictures { get => pictures ?? throw Missing(nameof(Pictures)); set => pictures = value; }
    public static ILocalNotifications Notifications { get => notifications ?? throw Missing(nameof(Notifications)); set => notifications = value; }
    public static Analytics Analytics { get => analytics ?? throw Missing(nameof(Analytics)); set => analytics = value; }
    /// <summary>Settings of the game's configuration file (server address, pass phrases…), by key.</summary>
    public static IReadOnlyDictionary<string, string> Configuration { get => configuration ?? throw Missing(nameof(Configuration)); set => configuration = value; }

    /// <summary>The social network kit (on the desktop, our stand-in signing in against the game server).</summary>
    public static ISocialNetwork Social { get => social ?? throw Missing(nameof(Social)); set => social = value; }
    /// <summary>The device's share sheet (on the desktop, a dialog that copies to the clipboard).</summary>
    public static IShareSheet ShareSheet { get => shareSheet ?? throw Missing(nameof(ShareSheet)); set => shareSheet = value; }
    /// <summary>Effects and music (on the desktop, the sound device; headless, a recorder).</summary>
    public static ISound Sound { get => sound ?? throw Missing(nameof(Sound)); set => sound = value; }
    /// <summary>Copies a text for pasting elsewhere; null where there is no clipboard.</summary>
    public static Action<string>? Clipboard { get; set; }
    /// <summary>True in development builds (debug log on, development server).</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>Puts a host's whole set in force, replacing every service of the one before.</summary>
    public static void Install(ServiceSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        web = set.Web; settings = set.Settings; files = set.Files; device = set.Device;
        localization = set.Localization; pictures = set.Pictures; notifications = set.Notifications;
        analytics = set.Analytics; configuration = set.Configuration;
        social = set.Social; shareSheet = set.ShareSheet; sound = set.Sound; Clipboard = set.Clipboard;
        IsDevelopmentBuild = set.IsDevelopmentBuild;
        RequireInstalled();
    }

    /// <summary>Throws, naming them, when services are missing (the scene checks this as it is built).</summary>
    public static void RequireInstalled()
    {
        var missing = new List<string>();
        if (web == null) missing.Add(nameof(Web));
        if (settings == null) missing.Add(nameof(Settings));
        if (files == null) missing.Add(nameof(Files));
        if (device == null) missing.Add(nameof(Device));
        if (localization == null) missing.Add(nameof(Localization));
        if (pictures == null) missing.Add(nameof(Pictures));
        if (notifications == null) missing.Add(nameof(Notifications));
        if (analytics == null) missing.Add(nameof(Analytics));
        if (configuration == null) missing.Add(nameof(Configuration));
        if (social == null) missing.Add(nameof(Social));
        if (shareSheet == null) missing.Add(nameof(ShareSheet));
        if (sound == null) missing.Add(nameof(Sound));
        if (missing.Count > 0) throw new InvalidOperationException("platform services not installed by the host: " + string.Join(", ", missing));
    }

    static InvalidOperationException Missing(string service) =>
        new($"the {service} platform service was never installed: the host must install a complete set (Services.Install)");
}

/// <summary>One host's complete set of platform services.</summary>
public sealed class ServiceSet
{
    public required IWebClient Web { get; init; }
    public required IStoredSettings Settings { get; init; }
    public required IFileStore Files { get; init; }
    public required IDevice Device { get; init; }
    public required Localization Localization { get; init; }
    public required IPictureLibrary Pictures { get; init; }
    public required ILocalNotifications Notifications { get; init; }
    public required Analytics Analytics { get; init; }
    public required IReadOnlyDictionary<string, string> Configuration { get; init; }
    public required ISocialNetwork Social { get; init; }
    public required IShareSheet ShareSheet { get; init; }
    public required ISound Sound { get; init; }
    public Action<string>? Clipboard { get; init; }
    public bool IsDevelopmentBuild { get; init; }
}
