namespace Yumlira.Engine;

/// <summary>Files under the application's persistent data folder, addressed by relative paths.</summary>
public interface IFileStore
{
    string PersistentDataPath { get; }
    bool Exists(string relativePath);
    void CreateDirectory(string relativePath);
    byte[] ReadAllBytes(string relativePath);
    void WriteAllBytes(string relativePath, byte[] bytes);
}

/// <summary>A real folder. Paths that would leave the folder are refused.</summary>
public sealed class DiskFileStore : IFileStore
{
    public DiskFileStore(string root)
    {
        PersistentDataPath = Path.GetFullPath(root);
        // A data folder that cannot be made (a file in its place, no rights) must not stop the game:
        // every read and write then fails on its own, and the callers already live with that.
        try { PrivateFiles.CreateFolder(PersistentDataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning("the data folder cannot be made: " + e.Message);
        }
    }

    public string PersistentDataPath { get; }

    string Full(string rel)
    {
        var full = Path.GetFullPath(Path.Combine(PersistentDataPath, rel));
        var root = PersistentDataPath.EndsWith(Path.DirectorySeparatorChar) ? PersistentDataPath : PersistentDataPath + Path.DirectorySeparatorChar;
        if (full != PersistentDataPath && !full.StartsWith(root, StringComparison.Ordinal)) throw new ArgumentException("path outside the data folder: " + rel);
        return full;
    }

    public bool Exists(string rel) { try { var f = Full(rel); return File.Exists(f) || Directory.Exists(f); } catch (ArgumentException) { return false; } }
    public void CreateDirectory(string rel) => PrivateFiles.CreateFolder(Full(rel));
    public byte[] ReadAllBytes(string rel) => File.ReadAllBytes(Full(rel));

    public void WriteAllBytes(string rel, byte[] bytes)
    {
        var full = Full(rel);
        PrivateFiles.CreateFolder(Path.GetDirectoryName(full)!);
        AtomicFile.WriteAllBytes(full, bytes, PrivateFiles.UserOnlyFile);
    }
}

/// <summary>Files kept in memory, for tests.</summary>
public sealed class MemoryFileStore : IFileStore
{
    readonly Dictionary<string, byte[]> files = new();
    readonly HashSet<string> dirs = new();

    public string PersistentDataPath => "/memory";
    static string Norm(string p) => p.Replace('\\', '/').Trim('/');
    public bool Exists(string rel) => files.ContainsKey(Norm(rel)) || dirs.Contains(Norm(rel));
    public void CreateDirectory(string rel) => dirs.Add(Norm(rel));
    public byte[] ReadAllBytes(string rel) => files.TryGetValue(Norm(rel), out var b) ? b : throw new FileNotFoundException(rel);
    public void WriteAllBytes(string rel, byte[] bytes) => files[Norm(rel)] = bytes;
    public IReadOnlyCollection<string> Files => files.Keys;
}
