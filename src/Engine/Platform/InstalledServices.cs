/*
 * Keeps the platform services in nullable fields, each behind a property whose getter throws while
 * its field is null, so a caller gets an error naming the service instead of a stray null. Install
 * copies a whole ServiceSet into the fields, then has RequireInstalled report the gaps together. A
 * property setter replaces one service on its own and runs no such check. Clipboard, ReadClipboard
 * and Display are optional: they may stay null, and their readers must allow for that.
 */
namespace Yumlira.Engine;

/// <summary>The services one game session has installed.</summary>
public sealed class InstalledServices
{
    IWebClient? web;
    IStoredSettings? settings;
    IFileStore? files;
    IDevice? device;
    Localization? localization;
    IPictureLibrary? pictures;
    ILocalNotifications? notifications;
    Analytics? analytics;
    IReadOnlyDictionary<string, string>? configuration;
    ISocialNetwork? social;
    IShareSheet? shareSheet;
    ISound? sound;

    /// <summary>
    /// The field is looked at on each read, so a service replaced later is seen by the next caller;
    /// one who kept the old reference still holds the old service.
    /// </summary>
    public IWebClient Web { get => web ?? throw Missing(nameof(Web)); set => web = value; }
    public IStoredSettings Settings { get => settings ?? throw Missing(nameof(Settings)); set => settings = value; }
    public IFileStore Files { get => files ?? throw Missing(nameof(Files)); set => files = value; }
    public IDevice Device { get => device ?? throw Missing(nameof(Device)); set => device = value; }
    public Localization Localization { get => localization ?? throw Missing(nameof(Localization)); set => localization = value; }
    public IPictureLibrary Pictures { get => pictures ?? throw Missing(nameof(Pictures)); set => pictures = value; }
    public ILocalNotifications Notifications { get => notifications ?? throw Missing(nameof(Notifications)); set => notifications = value; }
    public Analytics Analytics { get => analytics ?? throw Missing(nameof(Analytics)); set => analytics = value; }
    public IReadOnlyDictionary<string, string> Configuration { get => configuration ?? throw Missing(nameof(Configuration)); set => configuration = value; }
    public ISocialNetwork Social { get => social ?? throw Missing(nameof(Social)); set => social = value; }
    public IShareSheet ShareSheet { get => shareSheet ?? throw Missing(nameof(ShareSheet)); set => shareSheet = value; }
    public ISound Sound { get => sound ?? throw Missing(nameof(Sound)); set => sound = value; }
    public Action<string>? Clipboard { get; set; }
    public Func<string>? ReadClipboard { get; set; }
    public IDisplay? Display { get; set; }
    public bool IsDevelopmentBuild { get; set; }

    public void Install(ServiceSet set)
    {
        // A null set is refused before any field changes, so the services installed earlier stay
        // in place.
        ArgumentNullException.ThrowIfNull(set);
        // Nothing carries over from an earlier set: a null here clears the service that was there
        // before.
        web = set.Web; settings = set.Settings; files = set.Files; device = set.Device;
        localization = set.Localization; pictures = set.Pictures; notifications = set.Notifications;
        analytics = set.Analytics; configuration = set.Configuration;
        social = set.Social; shareSheet = set.ShareSheet; sound = set.Sound; Clipboard = set.Clipboard; ReadClipboard = set.ReadClipboard; Display = set.Display;
        IsDevelopmentBuild = set.IsDevelopmentBuild;
        // Has to follow the assignments, because it checks the fields and not the set.
        RequireInstalled();
    }

    public void RequireInstalled()
    {
        // Names are gathered before throwing, so one failure shows the whole gap: with only Web
        // and Sound null, the message ends in "Web, Sound".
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

    /// <summary>
    /// Returns the exception instead of throwing it, so that a getter can use it in its "?? throw"
    /// expression.
    /// </summary>
    static InvalidOperationException Missing(string service) =>
        new($"the {service} platform service was never installed: the host must install a complete set (Services.Install)");
}
