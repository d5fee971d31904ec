using System.Text.Json;

namespace Yumlira.Server.Replies;

/// <summary>A piece of a reply that writes itself straight into the reply's JSON writer.</summary>
public abstract class ReplyPart
{
    public abstract void WriteTo(Utf8JsonWriter writer);
}

/// <summary>JSON written once (a catalogue that is the same for every player) and copied as bytes into each reply.</summary>
public sealed class RawPart(byte[] json) : ReplyPart
{
    public override void WriteTo(Utf8JsonWriter writer) => writer.WriteRawValue(json, skipInputValidation: true);

    public static RawPart Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer)) write(writer);
        return new RawPart(buffer.WrittenSpan.ToArray());
    }
}
