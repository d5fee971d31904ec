using System.Text.Json;
using System.Text.Json.Nodes;

namespace Yumlira.Engine;

/// <summary>The player's persistent choices: texts and integers by key. A missing text reads "" and a missing integer 0.</summary>
public interface IStoredSettings
{
    string GetString(string key);
    int GetInt(string key);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes to storage.</summary>
    void Save();
}

/// <summary>Settings held in memory only (tests, and the fallback when nothing can be written).</summary>
public class MemorySettings : IStoredSettings
{
    protected readonly Dictionary<string, JsonNode> Values = new();

    public string GetString(string key) =>
        Values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out string? s) ? s : "";

    public int GetInt(string key) =>
        Values.TryGetValue(key, out var v) && v is JsonValue j && j.TryGetValue(out int i) ? i : 0;

    public void SetString(string key, string value) { Values[key] = JsonValue.Create(value ?? ""); Changed(); }
    public void SetInt(string key, int value) { Values[key] = JsonValue.Create(value); Changed(); }
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) { if (Values.Remove(key)) Changed(); }
    public virtual void Save() { }
    protected virtual void Changed() { }
}

/// <summary>
/// Settings kept in a JSON file, rewritten atomically (a temporary file renamed over the old one)
/// on every change, so a crash leaves either the old or the new file. A file that does not parse
/// is moved aside (kept for inspection) and read as empty.
/// </summary>
public sealed class JsonFileSettings : MemorySettings
{
    readonly string path;

    public JsonFileSettings(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (k, v) in obj) if (v != null) Values[k] = v.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Values.Clear();
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, true); } catch (IOException) { }
            DebugLog.Warning("stored settings could not be read; kept aside as " + Path.GetFileName(aside));
        }
    }

    /// <summary>A value that cannot be written (disk full, no rights) stays in memory and is tried again at the next change.</summary>
    protected override void Changed()
    {
        try { Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning("stored settings could not be written: " + e.Message);
        }
    }

    public override void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in Values) obj[k] = v.DeepClone();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(dir!);
        var tmp = path + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(f, obj, new JsonSerializerOptions { WriteIndented = true });
            f.Flush(true);
        }
        File.Move(tmp, path, true);
    }
}
