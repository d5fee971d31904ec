using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Yumlira.Game;

/// <summary>
/// How the client reads values of the server's JSON replies. A missing member reads as "", 0,
/// 0.0 or false; numbers may come as text; nothing here throws.
/// </summary>
public static class Reply
{
    /// <summary>Parses a reply body; null when it is not JSON (or nested beyond reason).</summary>
    public static JsonNode Parse(string body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try { return JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 64 }); }
        catch (JsonException) { return null; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The member of an object by key; null when the node is not an object or lacks it.</summary>
    public static JsonNode Get(JsonNode node, string key) => node is JsonObject o && o.TryGetPropertyValue(key, out var v) ? v : null;

    public static string Text(JsonNode v)
    {
        if (v is not JsonValue j) return "";
        switch (j.GetValueKind())
        {
            case JsonValueKind.String: return j.GetValue<string>();
            case JsonValueKind.Number: return j.ToJsonString();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            default: return "";
        }
    }

    public static double Double(JsonNode v)
    {
        if (v is not JsonValue j) return 0;
        switch (j.GetValueKind())
        {
            case JsonValueKind.Number:
                return j.TryGetValue(out double d) ? d : double.TryParse(j.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) ? d : 0;
            case JsonValueKind.String:
                return double.TryParse(j.GetValue<string>().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && !double.IsNaN(s) ? s : 0;
            default: return 0;
        }
    }

    /// <summary>A number (or numeric text) truncated toward zero, held inside the 32-bit range.</summary>
    public static int Int(JsonNode v)
    {
        var d = Math.Truncate(Double(v));
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    public static float Float(JsonNode v) => (float)Double(v);

    /// <summary>A JSON boolean; "true"/"false" text in any case; any other non-empty text or any number is true; missing is false.</summary>
    public static bool Bool(JsonNode v)
    {
        if (v is not JsonValue j) return false;
        switch (j.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number: return true;
            case JsonValueKind.String:
                var s = j.GetValue<string>();
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                return s.Length > 0;
            default: return false;
        }
    }

    /// <summary>True only when the value is a JSON string with exactly this text.</summary>
    public static bool Is(JsonNode v, string text) =>
        v is JsonValue j && j.GetValueKind() == JsonValueKind.String && j.GetValue<string>() == text;

    /// <summary>Member count of an object or array; 0 otherwise.</summary>
    public static int Count(JsonNode v) => v switch { JsonObject o => o.Count, JsonArray a => a.Count, _ => 0 };

    /// <summary>The members of an object in document order (an array's items keyed by position).</summary>
    public static IEnumerable<KeyValuePair<string, JsonNode>> Members(JsonNode v)
    {
        if (v is JsonObject o) { foreach (var kv in o.ToArray()) yield return kv; }
        else if (v is JsonArray a) { for (int i = 0; i < a.Count; i++) yield return new(i.ToString(CultureInfo.InvariantCulture), a[i]); }
    }

    /// <summary>Walks a path of keys ("recipes", "objects", "12").</summary>
    public static JsonNode Path(JsonNode v, params string[] keys)
    {
        foreach (var k in keys) { if (v == null) return null; v = v is JsonArray a && int.TryParse(k, out var i) ? (i >= 0 && i < a.Count ? a[i] : null) : Get(v, k); }
        return v;
    }
}
