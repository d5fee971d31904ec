namespace Yumlira.Server.Protocol;

/// <summary>The fields of one posted form, in the order the client added them.</summary>
public sealed class FormFields
{
    private readonly List<KeyValuePair<string, string>> _fields;

    public FormFields(List<KeyValuePair<string, string>> fields) => _fields = fields;

    public int Count => _fields.Count;
    public string NameAt(int index) => _fields[index].Key;
    public string ValueAt(int index) => _fields[index].Value;

    public string? this[string name]
    {
        get
        {
            foreach (var field in _fields)
                if (field.Key == name) return field.Value;
            return null;
        }
    }

    /// <summary>Parses application/x-www-form-urlencoded text, keeping order and refusing broken escapes.</summary>
    public static bool TryParse(string body, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FormFields? form)
    {
        form = null;
        var fields = new List<KeyValuePair<string, string>>();
        if (body.Length > 0)
        {
            foreach (var pair in body.Split('&'))
            {
                if (pair.Length == 0) return false;
                var eq = pair.IndexOf('=');
                var name = eq < 0 ? pair : pair[..eq];
                var value = eq < 0 ? "" : pair[(eq + 1)..];
                if (!TryDecode(name, out var decodedName) || !TryDecode(value, out var decodedValue)) return false;
                fields.Add(new(decodedName, decodedValue));
            }
        }
        form = new FormFields(fields);
        return true;
    }

    private static bool TryDecode(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? decoded)
    {
        decoded = null;
        try
        {
            var plus = text.Replace('+', ' ');
            // Uri.UnescapeDataString leaves a lone '%' as it is: refuse it instead of guessing.
            for (var i = 0; i < plus.Length; i++)
                if (plus[i] == '%' && (i + 2 >= plus.Length || !Uri.IsHexDigit(plus[i + 1]) || !Uri.IsHexDigit(plus[i + 2])))
                    return false;
            decoded = Uri.UnescapeDataString(plus);
            return !decoded.Contains('\uFFFD');
        }
        catch (UriFormatException)
        {
            return false;
        }
    }
}
