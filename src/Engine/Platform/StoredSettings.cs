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
/// is moved aside (kept for inspection) and the members still whole before the damage are kept,
/// so a cut-short file does not cost the player the identity at its head. A file that exists but
/// cannot be read (no rights, a folder in its place) is never written over: this run keeps its
/// settings in memory only. The file and its folder are this user's alone (see <see cref="PrivateFiles"/>).
/// </summary>
public sealed class JsonFileSettings : MemorySettings
{
    readonly string path;
    bool readOnly;

    public JsonFileSettings(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    /// <summary>True when the file could not be read and so is left as it is.</summary>
    public bool ReadOnly => readOnly;

    void Load()
    {
        if (Directory.Exists(path)) { Unreadable("a folder stands where the file should be"); return; }
        if (!File.Exists(path)) return;
        // The identity in it is the player's key: an older game left the file readable by everyone.
        PrivateFiles.Tighten(Path.GetDirectoryName(Path.GetFullPath(path))!);
        PrivateFiles.Tighten(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(e.Message);
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (k, v) in obj) if (v != null) Values[k] = v.DeepClone();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Values.Clear();
            Salvage(text);
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(path, aside, true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            DebugLog.Warning("stored settings could not be read whole; kept aside as " + Path.GetFileName(aside)
                             + (Values.Count > 0 ? ", " + Values.Count + " values saved from it" : ""));
            if (Values.Count > 0) Changed();
        }
    }

    void Unreadable(string why)
    {
        readOnly = true;
        DebugLog.Warning("stored settings cannot be read (" + why + "); this run keeps its choices in memory and leaves the file as it is");
    }

    /// <summary>Keeps the top-level texts and numbers that come whole before the file goes wrong.</summary>
    void Salvage(string text)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), isFinalBlock: false, state: default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (!reader.Read()) return;
                JsonNode? value = reader.TokenType switch
                {
                    JsonTokenType.String => JsonValue.Create(reader.GetString()),
                    JsonTokenType.Number => reader.TryGetInt32(out var i) ? JsonValue.Create(i) : JsonValue.Create(reader.GetDouble()),
                    JsonTokenType.True => JsonValue.Create(true),
                    JsonTokenType.False => JsonValue.Create(false),
                    _ => null,
                };
                if (value != null) Values[key] = value;
                else if (!reader.TrySkip()) return;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
    }

    /// <summary>A value that cannot be written (disk full, no rights) stays in memory and is tried again at the next change.</summary>
    protected override void Changed()
    {
        if (readOnly) return;
        try { Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warning("stored settings could not be written: " + e.Message);
        }
    }

    public override void Save()
    {
        if (readOnly) return;
        var obj = new JsonObject();
        foreach (var (k, v) in Values) obj[k] = v.DeepClone();
        PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, f => JsonSerializer.Serialize(f, obj, new JsonSerializerOptions { WriteIndented = true }), PrivateFiles.UserOnlyFile);
    }
}
