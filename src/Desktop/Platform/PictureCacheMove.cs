using Yumlira.Engine;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// The server's pictures used to be kept under the data folder; the desktop expects a cache in its
/// cache folder. The first start of a game that keeps them there moves every picture over, and
/// nothing is downloaded again. A move cut short (the game killed midway) goes on at the next
/// start; a picture already in the new place is kept and its old copy dropped.
/// </summary>
public static class PictureCacheMove
{
    /// <summary>The pictures' folder, the same under either root.</summary>
    public static readonly string Pictures = Path.Combine("data", "images");

    /// <summary>Moves what is left in the old place; returns how many pictures moved.</summary>
    public static int Run(string dataFolder, string cacheFolder)
    {
        var from = Path.Combine(dataFolder, Pictures);
        if (!Directory.Exists(from)) return 0;
        var to = Path.Combine(cacheFolder, Pictures);
        if (Path.GetFullPath(from) == Path.GetFullPath(to)) return 0; // one folder for both: already there
        int moved = 0;
        try
        {
            if (!Directory.Exists(to))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                // On one file system the whole folder goes at once.
                try { moved = Directory.GetFiles(from, "*", SearchOption.AllDirectories).Length; Directory.Move(from, to); return moved; }
                catch (IOException) { moved = 0; } // another file system: file by file below
            }
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                if (File.Exists(target)) File.Delete(file);
                else { File.Move(file, target); moved++; }
            }
            Directory.Delete(from, recursive: true);
            // The old "data" folder goes too once nothing else is in it.
            var data = Path.GetDirectoryName(from)!;
            if (Directory.Exists(data) && !Directory.EnumerateFileSystemEntries(data).Any()) Directory.Delete(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What did not move stays where it was and is tried again at the next start; the game
            // downloads any picture it does not find in the new place.
            DebugLog.Warning("the pictures could not all be moved to " + to + ": " + e.Message);
        }
        if (moved > 0) DebugLog.Log(moved + " pictures moved to " + to);
        return moved;
    }
}
