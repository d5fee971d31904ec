namespace Yumlira.Desktop.Platform;

/// <summary>
/// The folders a Linux desktop expects a game's files in (XDG base directories): the value of the
/// variable when it names an absolute path, else the usual place under the home folder.
/// </summary>
public static class XdgFolders
{
    public static string Cache => Folder("XDG_CACHE_HOME", ".cache");
    public static string State => Folder("XDG_STATE_HOME", Path.Combine(".local", "state"));

    public static string Folder(string variable, string underHome, Func<string, string?>? environment = null)
    {
        var value = (environment ?? Environment.GetEnvironmentVariable)(variable);
        // A relative path is not a valid value: it is ignored, as the desktop's rules say.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return Path.Combine(value, "yumlira");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), underHome, "yumlira");
    }
}
