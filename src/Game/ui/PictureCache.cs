using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// Where the server's pictures come from and where their copies are kept: the upload area of the
/// game server, and "data/images/{kind}s/{name}.jpg" under the persistent data folder. The picture
/// name comes from the server, so only a plain file name makes an address or a path; any other
/// name is a missing picture. Decoded pictures are also kept in memory, so a page rebuild that
/// shows the same pictures again reads no file and decodes nothing.
/// </summary>
public static class PictureCache
{
    const int MaxNameLength = 100;
    const int MaxPicturesInMemory = 512;


    /// <summary>A name that is one plain file name: no separators, no "..", not rooted, nothing that could change an address.</summary>
    public static bool IsPlainName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        if (name == "." || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in name)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '/' or '\\' or ':' or '?' or '#' or '%' or '&' or '~') return false;
        return !Path.IsPathRooted(name);
    }

    /// <summary>The download address of a picture of this kind ("recipe", "ingredient", "utensil").</summary>
    public static string Url(string serverUrl, string kind, string imageHash) => PicturePaths.Url(serverUrl, kind, imageHash);

    /// <summary>The cache file, relative to the persistent data folder.</summary>
    public static string FilePath(string kind, string imageHash) =>
        Path.Combine("data", "images", PicturePaths.Folder(kind), PicturePaths.FileName(imageHash));

    public static bool TryGetDecoded(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Picture? picture) => Decoded().TryGetValue(path, out picture);

    public static void KeepDecoded(string path, Picture picture)
    {
        if (picture == null) return;
        var decoded = Decoded();
        if (decoded.Count >= MaxPicturesInMemory && !decoded.ContainsKey(path)) decoded.Clear();
        decoded[path] = picture;
    }

    /// <summary>Lets go of the decoded pictures; the files stay, so the next display reads them again.</summary>
    public static void ForgetDecoded() => GameState.Current.decodedPictures.byPath.Clear();

    /// <summary>This game's decoded pictures, for its data folder and its renderer.</summary>
    static Dictionary<string, Picture> Decoded()
    {
        var d = GameState.Current.decodedPictures;
        if (ReferenceEquals(d.files, Services.Files) && ReferenceEquals(d.by, Services.Pictures)) return d.byPath;
        d.byPath.Clear();
        d.files = Services.Files;
        d.by = Services.Pictures;
        return d.byPath;
    }

    /// <summary>The file's bytes, or null (with two warnings) when it cannot be read.</summary>
    public static byte[]? Load(string path)
    {
        try { return Services.Files.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DebugLog.Warning("Failed To Load Data from: " + path.Replace("/", "\\"));
            DebugLog.Warning("Error: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the bytes, creating the folder first; a failure is logged and the picture still shows.</summary>
    public static void Save(string path, byte[] bytes)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder) && !Services.Files.Exists(folder)) Services.Files.CreateDirectory(folder);
            Services.Files.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DebugLog.Warning("Failed To Save Data to: " + path.Replace("/", "\\"));
            DebugLog.Warning("Error: " + e.Message);
        }
    }
}

/// <summary>
/// One game's decoded pictures. They belong to one data folder and one renderer; a new one of
/// either starts afresh.
/// </summary>
sealed class DecodedPictures
{
    public readonly Dictionary<string, Picture> byPath = new();
    public IFileStore? files;
    public IPictureLibrary? by;
}
