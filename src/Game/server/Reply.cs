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
    static readonly JsonDocumentOptions Strict = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>
    /// Parses a reply body; null when it is not a JSON document we can read whole: malformed,
    /// nested beyond reason, a member named twice, or a text that is not valid Unicode.
    /// </summary>
    public static JsonNode? Parse(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            var node = JsonNode.Parse(body.TrimStart('\uFEFF'), documentOptions: Strict);
            // Objects and texts are decoded lazily; decode all of it now so no later read can fail.
            Touch(node);
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o: foreach (var kv in o) Touch(kv.Value); break;
            case JsonArray a: foreach (var item in a) Touch(item); break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String: v.GetValue<string>(); break;
        }
    }

    /// <summary>The member of an object by key; null when the node is not an object or lacks it.</summary>
    public static JsonNode? Get(JsonNode? node, string? key) =>
        node is JsonObject o && key != null && o.TryGetPropertyValue(key, out var v) ? v : null;

    static bool TryString(JsonNode? v, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? s)
    {
        s = null;
        if (v is not JsonValue j || j.GetValueKind() != JsonValueKind.String) return false;
        try { s = j.GetValue<string>(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>The text, or a number's or boolean's text; "" otherwise.</summary>
    public static string Text(JsonNode? v)
    {
        if (TryString(v, out var s)) return s;
        if (v is not JsonValue j) return "";
        switch (j.GetValueKind())
        {
            case JsonValueKind.Number: return j.ToJsonString();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            default: return "";
        }
    }

    /// <summary>A JSON number, or a text that reads as a decimal number; 0 otherwise.</summary>
    public static double Double(JsonNode? v)
    {
        if (TryString(v, out var s)) return NumberOfText(s);
        if (v is JsonValue j && j.GetValueKind() == JsonValueKind.Number)
            return j.TryGetValue(out double d) ? d : NumberOfText(j.ToJsonString());
        return 0;
    }

    /// <summary>
    /// A text read as a number: optional sign, digits, decimal point and exponent, blanks around.
    /// Words such as "Infinity" or "NaN" are not numbers; a number too large for a double is infinite.
    /// </summary>
    static double NumberOfText(string s)
    {
        var t = s.Trim();
        if (t.Length == 0) return 0;
        foreach (var c in t)
            if (!(c is >= '0' and <= '9' or '+' or '-' or '.' or 'e' or 'E')) return 0;
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsNaN(d) ? d : 0;
    }

    /// <summary>A number (or numeric text) truncated toward zero, held inside the 32-bit range.</summary>
    public static int Int(JsonNode? v) => Truncate(Double(v));

    /// <summary>A text read by the same rule as a reply value ("12", " 3.7 " → 3; anything else 0).</summary>
    public static int IntOfText(string? s) => Truncate(NumberOfText(s ?? ""));

    static int Truncate(double d)
    {
        if (double.IsNaN(d)) return 0;
        d = Math.Truncate(d);
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    public static float Float(JsonNode? v) => (float)Double(v);

    /// <summary>A JSON boolean; "true"/"false" text in any case; any other non-empty text or any number is true; missing is false.</summary>
    public static bool Bool(JsonNode? v)
    {
        if (TryString(v, out var s))
        {
            if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            return s.Length > 0;
        }
        if (v is not JsonValue j) return false;
        return j.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.Number => true,
            _ => false,
        };
    }

    /// <summary>True only when the value is a JSON string with exactly this text.</summary>
    public static bool Is(JsonNode? v, string text) => TryString(v, out var s) && s == text;

    /// <summary>Member count of an object or array; 0 otherwise.</summary>
    public static int Count(JsonNode? v) => v switch { JsonObject o => o.Count, JsonArray a => a.Count, _ => 0 };

    /// <summary>The members of an object in document order (an array's items keyed by position).</summary>
    public static IEnumerable<KeyValuePair<string, JsonNode?>> Members(JsonNode? v)
    {
        if (v is JsonObject o) { foreach (var kv in o.ToArray()) yield return kv; }
        else if (v is JsonArray a) { for (int i = 0; i < a.Count; i++) yield return new(i.ToString(CultureInfo.InvariantCulture), a[i]); }
    }

    /// <summary>Walks a path of keys ("recipes", "objects", "12"); positions index arrays.</summary>
    public static JsonNode? Path(JsonNode? v, params string[] keys)
    {
        foreach (var k in keys)
        {
            if (v == null) return null;
            v = v is JsonArray a ? (int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < a.Count ? a[i] : null) : Get(v, k);
        }
        return v;
    }
}
