namespace Yumlira.Engine;

/// <summary>
/// Files and folders for this user's eyes only: the settings hold the device identity, the player's
/// key, and the built-in server's database holds every device and password hash. Made user-only
/// (folders 0700, files 0600) and tightened at start where an older game left them open to others.
/// On Windows the user's profile folders are private already and nothing is changed.
/// </summary>
public static class PrivateFiles
{
    const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    /// <summary>The rights of a file only its user may read and write (0600).</summary>
    public const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode OthersAndGroup = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes the folder (and any missing parent) user-only, and takes group and others off it if it was there already.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        // The mode given to CreateDirectory reaches only the last folder it makes: each missing one is made in turn.
        var missing = new Stack<string>();
        for (var p = Path.GetFullPath(path); !string.IsNullOrEmpty(p) && !Directory.Exists(p); p = Path.GetDirectoryName(p)) missing.Push(p);
        while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), FolderMode);
        Tighten(path);
    }

    /// <summary>Options for writing a new file that only this user may read.</summary>
    public static FileStreamOptions NewFile(System.IO.FileMode mode = System.IO.FileMode.Create)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        return options;
    }

    /// <summary>Takes group and others off a file or folder that exists; nothing happens to one that does not.</summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return;
            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersAndGroup) != 0) File.SetUnixFileMode(path, mode & ~OthersAndGroup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning("could not make " + path + " private: " + e.Message);
        }
    }
}
