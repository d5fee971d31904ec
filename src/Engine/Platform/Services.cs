namespace Yumlira.Engine;

/// <summary>
/// The platform services in force, installed by the host as one complete <see cref="ServiceSet"/>:
/// the desktop its real ones, the headless host in-memory ones. Game code reaches them here; each
/// game session has its own (see <see cref="GameSession"/>), so two games in one process never
/// share one. Nothing is installed by default: reading a service no host installed throws, so a
/// host that forgot one fails at start-up rather than running on a fake. A test may swap one
/// service of the installed set (a scripted web, say) through its setter.
/// </summary>
public static class Services
{
    static InstalledServices Slots => GameSession.Running.Services;

    public static IWebClient Web { get => Slots.Web; set => Slots.Web = value; }
    public static IStoredSettings Settings { get => Slots.Settings; set => Slots.Settings = value; }
    public static IFileStore Files { get => Slots.Files; set => Slots.Files = value; }
    public static IDevice Device { get => Slots.Device; set => Slots.Device = value; }
    public static Localization Localization { get => Slots.Localization; set => Slots.Localization = value; }
    public static IPictureLibrary Pictures { get => Slots.Pictures; set => Slots.Pictures = value; }
    public static ILocalNotifications Notifications { get => Slots.Notifications; set => Slots.Notifications = value; }
    public static Analytics Analytics { get => Slots.Analytics; set => Slots.Analytics = value; }
    /// <summary>Settings of the game's configuration file (server address, pass phrases…), by key.</summary>
    public static IReadOnlyDictionary<string, string> Configuration { get => Slots.Configuration; set => Slots.Configuration = value; }

    /// <summary>The social network kit (on the desktop, our stand-in signing in against the game server).</summary>
    public static ISocialNetwork Social { get => Slots.Social; set => Slots.Social = value; }
    /// <summary>The device's share sheet (on the desktop, a dialog that copies to the clipboard).</summary>
    public static IShareSheet ShareSheet { get => Slots.ShareSheet; set => Slots.ShareSheet = value; }
    /// <summary>Effects and music (on the desktop, the sound device; headless, a recorder).</summary>
    public static ISound Sound { get => Slots.Sound; set => Slots.Sound = value; }
    /// <summary>Copies a text for pasting elsewhere; null where there is no clipboard.</summary>
    public static Action<string>? Clipboard { get => Slots.Clipboard; set => Slots.Clipboard = value; }
    /// <summary>The text on the clipboard, for pasting in; null where there is no clipboard.</summary>
    public static Func<string>? ReadClipboard { get => Slots.ReadClipboard; set => Slots.ReadClipboard = value; }
    /// <summary>The game's window (full screen, size); null where the game has none of its own.</summary>
    public static IDisplay? Display { get => Slots.Display; set => Slots.Display = value; }
    /// <summary>True in development builds (debug log on, development server).</summary>
    public static bool IsDevelopmentBuild { get => Slots.IsDevelopmentBuild; set => Slots.IsDevelopmentBuild = value; }

    /// <summary>Puts a host's whole set in force, replacing every service of the one before.</summary>
    public static void Install(ServiceSet set) => Slots.Install(set);

    /// <summary>Throws, naming them, when services are missing (the scene checks this as it is built).</summary>
    public static void RequireInstalled() => Slots.RequireInstalled();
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
    public Func<string>? ReadClipboard { get; init; }
    public IDisplay? Display { get; init; }
    public bool IsDevelopmentBuild { get; init; }
}
