/*
 * Turns a form body into an ordered list of decoded name and value pairs that callers read by
 * position or by name. The string overload encodes its text to UTF-8 and hands it to the byte
 * overload, which splits off one pair at a time and passes each half through TryDecode. One bad
 * pair refuses the whole body, so a caller never sees a partly filled form. Pooled buffers serve
 * only during parsing; the finished form holds strings of its own.
 */
using System.Buffers;
using System.Text;
using Yumlira.Protocol;

namespace Yumlira.Server.Protocol;

/// <summary>The fields of one posted form, in the order the client added them.</summary>
public sealed class FormFields
{
    /// <summary>
    /// The second argument makes invalid bytes throw instead of turning into replacement
    /// characters; TryDecode relies on that exception.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The names the game's forms use, handed out as they are instead of a new text per request.</summary>
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> KnownNames =
        new HashSet<string>(Endpoints.All.SelectMany(e => e.Fields).Append(RequestSignature.DeviceIdField).Append(RequestSignature.SignatureField),
            StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();

    private readonly List<KeyValuePair<string, string>> _fields;

    public FormFields(List<KeyValuePair<string, string>> fields) => _fields = fields;

    public int Count => _fields.Count;
    public string NameAt(int index) => _fields[index].Key;
    public string ValueAt(int index) => _fields[index].Value;

    /// <summary>
    /// Names compare by exact case and the first of any duplicates wins. Null means the field is
    /// absent, while a field sent without a value gives an empty string.
    /// </summary>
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
        // A rented array may be longer than asked for, so only the bytes actually written are
        // parsed.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(body.Length));
        try
        {
            return TryParse(bytes.AsSpan(0, Encoding.UTF8.GetBytes(body, bytes)), out form);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>
    /// Parses a form body as it came: "name=value" pairs joined by "&amp;", "+" for a space, "%XY" escapes; every
    /// name and value must be UTF-8 text once unescaped (no replacement character either). A name the game knows
    /// costs no new text.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> body, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out FormFields? form)
    {
        form = null;
        var fields = new List<KeyValuePair<string, string>>(8);
        // An empty body is a valid form with no fields.
        if (!body.IsEmpty)
        {
            // Unescaping never lengthens the text and UTF-8 never yields more chars than bytes, so
            // the body's length is enough for every pair.
            var scratch = ArrayPool<byte>.Shared.Rent(body.Length);
            var chars = ArrayPool<char>.Shared.Rent(body.Length);
            try
            {
                while (true)
                {
                    var end = body.IndexOf((byte)'&');
                    var pair = end < 0 ? body : body[..end];
                    // Refuses a leading, doubled or trailing "&": after "a=1&" the remaining body
                    // is empty and ends here.
                    if (pair.IsEmpty) return false;
                    // Only the first "=" separates, so "a=b=c" gives the value "b=c"; without one
                    // the whole pair is the name.
                    var eq = pair.IndexOf((byte)'=');
                    var name = eq < 0 ? pair : pair[..eq];
                    var value = eq < 0 ? ReadOnlySpan<byte>.Empty : pair[(eq + 1)..];
                    if (!TryDecode(name, scratch, chars, known: true, out var decodedName) ||
                        !TryDecode(value, scratch, chars, known: false, out var decodedValue))
                        return false;
                    fields.Add(new(decodedName, decodedValue));
                    if (end < 0) break;
                    body = body[(end + 1)..];
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(scratch);
                ArrayPool<char>.Shared.Return(chars);
            }
        }
        form = new FormFields(fields);
        return true;
    }

    private static bool TryDecode(ReadOnlySpan<byte> text, byte[] scratch, char[] chars, bool known, out string decoded)
    {
        decoded = "";
        if (text.IsEmpty) return true;
        var length = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var b = text[i];
            // Only a raw plus becomes a space; "%2B" is decoded below and stays a plus.
            if (b == '+') b = (byte)' ';
            else if (b == '%')
            {
                // Both hex digits must lie inside this name or value: "%41" gives "A", "%4" is
                // refused.
                if (i + 2 >= text.Length) return false;
                var high = HexValue(text[i + 1]);
                var low = HexValue(text[i + 2]);
                if (high < 0 || low < 0) return false;
                b = (byte)(high << 4 | low);
                i += 2;
            }
            scratch[length++] = b;
        }
        int count;
        try
        {
            count = StrictUtf8.GetChars(scratch, 0, length, chars, 0);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        var span = chars.AsSpan(0, count);
        // Also catches unpaired surrogates from the string overload, which its encoding step has
        // already replaced with this character.
        if (span.Contains('\uFFFD')) return false;
        decoded = known && KnownNames.TryGetValue(span, out var name) ? name : new string(span);
        return true;
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };
}
