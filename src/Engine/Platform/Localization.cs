using System.Text.Json.Nodes;

namespace Yumlira.Engine;

/// <summary>A language the game is translated into. Its display name reads like "French (fr)".</summary>
public sealed class Locale
{
    public Locale(string code, string name) { Code = code; Name = name; }
    public string Code { get; }
    public string Name { get; }
    public string DisplayName => Name + " (" + Code + ")";
    public override string ToString() => DisplayName;
}

/// <summary>
/// The game's translations: English and French tables of entries, a selected locale, and the
/// text bindings that redraw when the selection changes. Tables are JSON files
/// <c>{ "table": { "key": "text" } }</c>, one per locale.
/// </summary>
public sealed class Localization
{
    readonly Dictionary<string, Dictionary<string, Dictionary<string, string>>> tables = new();
    readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Locale selected;

    public Localization()
    {
        English = new Locale("en", "English");
        French = new Locale("fr", "French");
        Available = new[] { English, French };
        selected = English;
    }

    public Locale English { get; }
    public Locale French { get; }
    public IReadOnlyList<Locale> Available { get; }

    public Locale SelectedLocale
    {
        get => selected;
        set
        {
            if (value == null || value == selected) return;
            selected = value;
            SelectedLocaleChanged?.Invoke(value);
        }
    }

    public event Action<Locale>? SelectedLocaleChanged;

    public bool IsInitialized => ready.Task.IsCompleted;
    public Task Initialization => ready.Task;

    /// <summary>The locale matching a two-letter language code, or null when the game has none.</summary>
    public Locale? ForLanguage(string code) => Available.FirstOrDefault(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>Loads a locale's tables from JSON text; a malformed table file loads nothing.</summary>
    public void LoadTables(string code, string json)
    {
        if (!tables.TryGetValue(code, out var byTable)) tables[code] = byTable = new();
        JsonObject? root;
        try { root = JsonNode.Parse(json) as JsonObject; }
        catch (System.Text.Json.JsonException e) { DebugLog.Error("localisation tables for " + code + " do not parse: " + e.Message); return; }
        if (root == null) return;
        foreach (var (table, entries) in root)
        {
            if (entries is not JsonObject obj) continue;
            if (!byTable.TryGetValue(table, out var t)) byTable[table] = t = new();
            foreach (var (k, v) in obj) if (v is JsonValue jv && jv.TryGetValue(out string? s)) t[k] = s;
        }
    }

    /// <summary>
    /// Loads "en.json" and "fr.json" of a folder, then each screen's own "en.NAME.json" and
    /// "fr.NAME.json" in name order (a later file adds to or overrides the tables of an earlier
    /// one), and marks the facility ready.
    /// </summary>
    public static Localization FromFolder(string folder)
    {
        var loc = new Localization();
        foreach (var locale in loc.Available)
        {
            var path = System.IO.Path.Combine(folder, locale.Code + ".json");
            if (File.Exists(path)) loc.LoadTables(locale.Code, File.ReadAllText(path));
            else DebugLog.Warning("no translations for " + locale.DisplayName);
            if (!Directory.Exists(folder)) continue;
            foreach (var extra in Directory.GetFiles(folder, locale.Code + ".*.json").OrderBy(f => f, StringComparer.Ordinal))
                loc.LoadTables(locale.Code, File.ReadAllText(extra));
        }
        loc.CompleteInitialization();
        return loc;
    }

    /// <summary>Marks the facility ready: the launch waits for this.</summary>
    public void CompleteInitialization() => ready.TrySetResult();

    /// <summary>The entry's text in the selected locale, else in English, else the key itself.</summary>
    public string Get(string table, string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        return Lookup(selected.Code, table, key) ?? Lookup("en", table, key) ?? key;
    }

    public bool Has(string table, string key) => Lookup(selected.Code, table, key) != null;

    string? Lookup(string code, string table, string key) =>
        tables.TryGetValue(code, out var bt) && bt.TryGetValue(table, out var t) && t.TryGetValue(key, out var s) ? s : null;
}

/// <summary>
/// Binds the text of its view to a table entry; redraws when the locale changes or on request.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string Table { get; private set; } = "";
    public string Entry { get; private set; } = "";
    /// <summary>Text to put around the entry, "{0}" standing for it.</summary>
    public string Format { get; set; } = "{0}";

    /// <summary>Called with the new text each time the binding redraws.</summary>
    public event Action<string>? StringChanged;

    public void Set(string table, string entry)
    {
        Table = table ?? "";
        Entry = entry ?? "";
        RefreshString();
    }

    public void RefreshString()
    {
        var loc = Services.Localization;
        var s = string.IsNullOrEmpty(Entry) ? "" : string.Format(Format, loc.Get(Table, Entry) ?? Entry);
        var text = View?.Get<Text>();
        if (text != null) text.Content = s;
        StringChanged?.Invoke(s);
    }

    Localization? subscribed;

    public override void OnEnable()
    {
        subscribed = Services.Localization;
        subscribed.SelectedLocaleChanged += OnLocale;
        if (!string.IsNullOrEmpty(Entry)) RefreshString();
    }

    public override void OnDisable()
    {
        // The one subscribed to, even if a test has installed another since.
        if (subscribed != null) subscribed.SelectedLocaleChanged -= OnLocale;
        subscribed = null;
    }

    void OnLocale(Locale _) => RefreshString();
}
