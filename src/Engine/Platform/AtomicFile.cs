namespace Yumlira.Engine;

/// <summary>
/// Replaces a file whole or not at all: the new content goes to a temp file beside it, reaches
/// the disk, and is then renamed over the old one, so a crash or a power cut leaves the old file
/// or the new one, never half of each.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="path"/> through <paramref name="write"/>. With <paramref name="mode"/>
    /// the file is created with those rights on Unix (the rename keeps them); without, the usual ones.
    /// A failed write throws and leaves the old file as it was.
    /// </summary>
    public static void Write(string path, Action<Stream> write, UnixFileMode? mode = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(dir!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        bool ours = false;
        try
        {
            using (var f = new FileStream(temp, options))
            {
                ours = true;
                // A temp file left by a crash keeps its old rights when it is opened again: set them.
                if (mode is { } rights && !OperatingSystem.IsWindows()) File.SetUnixFileMode(f.SafeFileHandle, rights);
                write(f);
                f.Flush(true);   // on disk before the rename
            }
            File.Move(temp, path, true);
        }
        catch
        {
            // A half-written temp file of ours is of no use to anyone; one we could not open (a
            // folder in its place, another write holding it) is not ours to remove.
            if (ours) try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes, UnixFileMode? mode = null) =>
        Write(path, s => s.Write(bytes), mode);
}
