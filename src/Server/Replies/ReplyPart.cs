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

    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    /// <summary>Writes the JSON once, through a buffer kept per thread (taken while in use, so a write inside a write gets its own): only its bytes are kept.</summary>
    public static RawPart Write(Action<Utf8JsonWriter> write)
    {
        var buffer = _buffer ?? new System.Buffers.ArrayBufferWriter<byte>(1024);
        var writer = _writer ?? new Utf8JsonWriter(buffer);
        (_buffer, _writer) = (null, null);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        write(writer);
        writer.Flush();
        var json = buffer.WrittenSpan.ToArray();
        if (buffer.Capacity <= 64 * 1024) (_buffer, _writer) = (buffer, writer);
        return new RawPart(json);
    }
}
