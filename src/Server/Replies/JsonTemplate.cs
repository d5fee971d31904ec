using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;

namespace Yumlira.Server.Replies;

/// <summary>
/// A catalogue whose shape and texts are the same for everyone, with a few whole numbers that differ per
/// player (how many of each recipe or ingredient they hold). Written once by a JSON writer with a placeholder
/// in each hole; each reply then copies the bytes between the holes and prints the player's numbers into them.
/// </summary>
public sealed class JsonTemplate
{
    private readonly byte[] _bytes;
    private readonly int[] _holes;

    private JsonTemplate(byte[] bytes, int[] holes)
    {
        _bytes = bytes;
        _holes = holes;
    }

    public int HoleCount => _holes.Length;

    /// <summary>Writes the catalogue; the second argument writes a member whose number is filled in per reply.</summary>
    public static JsonTemplate Build(Action<Utf8JsonWriter, Action<string>> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var placeholders = new List<int>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer, name =>
            {
                writer.WriteNumber(name, 0);
                writer.Flush();
                placeholders.Add(buffer.WrittenCount - 1);
            });
        }
        var written = buffer.WrittenSpan;
        var bytes = new byte[written.Length - placeholders.Count];
        var holes = new int[placeholders.Count];
        var from = 0;
        var to = 0;
        for (var h = 0; h < placeholders.Count; h++)
        {
            var length = placeholders[h] - from;
            written.Slice(from, length).CopyTo(bytes.AsSpan(to));
            to += length;
            holes[h] = to;
            from = placeholders[h] + 1;
        }
        written[from..].CopyTo(bytes.AsSpan(to));
        return new JsonTemplate(bytes, holes);
    }

    /// <summary>The catalogue with these numbers in its holes, in the order the holes were written.</summary>
    public void WriteTo(Utf8JsonWriter writer, ReadOnlySpan<int> values)
    {
        if (values.Length != _holes.Length) throw new ArgumentException("one number per hole", nameof(values));
        var rented = ArrayPool<byte>.Shared.Rent(_bytes.Length + 11 * _holes.Length);
        try
        {
            var output = rented.AsSpan();
            var at = 0;
            var from = 0;
            for (var h = 0; h < _holes.Length; h++)
            {
                _bytes.AsSpan(from, _holes[h] - from).CopyTo(output[at..]);
                at += _holes[h] - from;
                Utf8Formatter.TryFormat(values[h], output[at..], out var digits);
                at += digits;
                from = _holes[h];
            }
            _bytes.AsSpan(from).CopyTo(output[at..]);
            at += _bytes.Length - from;
            writer.WriteRawValue(output[..at], skipInputValidation: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }
}

/// <summary>
/// A template with one player's numbers, taken when the reply is built into an array from the pool, which goes back
/// once the reply is written (a reply is written once).
/// </summary>
public sealed class TemplatePart : ReplyPart
{
    private readonly JsonTemplate _template;
    private int[]? _values;

    public TemplatePart(JsonTemplate template)
    {
        _template = template;
        _values = ArrayPool<int>.Shared.Rent(template.HoleCount);
    }

    /// <summary>Where the numbers go, one per hole in the order the holes were written.</summary>
    public Span<int> Values => _values.AsSpan(0, _template.HoleCount);

    public override void WriteTo(Utf8JsonWriter writer)
    {
        var values = _values ?? throw new InvalidOperationException("A reply part is written once.");
        _template.WriteTo(writer, values.AsSpan(0, _template.HoleCount));
        _values = null;
        ArrayPool<int>.Shared.Return(values);
    }
}
