using System.Text.Json;

namespace Yumlira.Tools.AssetBuilder;

/// <summary>The two JSON files that travel with the pictures.</summary>
public static class Manifests
{
    /// <summary>pictures.json: each picture and the emoji it was made from, for the licence trail.</summary>
    public static byte[] Pictures(IEnumerable<EmojiChoice> choices, string package, string licence) =>
        Write(json =>
        {
            json.WriteStartObject();
            json.WriteString("source", package);
            json.WriteString("licence", licence);
            json.WriteStartObject("pictures");
            foreach (var c in choices)
            {
                json.WriteStartObject(c.Name);
                json.WriteString("emoji", c.Emoji);
                json.WriteString("codepoints", c.Codepoints);
                json.WriteString("description", c.Description);
                json.WriteNumber("size", c.Size);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        });

    /// <summary>
    /// slices.json: per UI piece its size, its nine-slice borders and the shadow margin
    /// around its body, all in pixels.
    /// </summary>
    public static byte[] Slices(IEnumerable<UiPiece> pieces) =>
        Write(json =>
        {
            json.WriteStartObject();
            foreach (var p in pieces)
            {
                json.WriteStartObject(p.Name);
                json.WriteNumber("width", p.Bitmap.Width);
                json.WriteNumber("height", p.Bitmap.Height);
                WriteEdges(json, p.Slices);
                json.WriteStartObject("margin");
                WriteEdges(json, p.Margin);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndObject();
        });

    private static void WriteEdges(Utf8JsonWriter json, Edges e)
    {
        json.WriteNumber("left", e.Left);
        json.WriteNumber("top", e.Top);
        json.WriteNumber("right", e.Right);
        json.WriteNumber("bottom", e.Bottom);
    }

    /// <summary>An indented JSON file with a final newline, the same bytes for the same content.</summary>
    internal static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",
        }))
        {
            body(json);
        }
        stream.Write("\n"u8);
        return stream.ToArray();
    }
}
