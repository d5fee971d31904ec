using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Players;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(PlayerState))]
internal partial class PlayerJsonContext : JsonSerializerContext;

/// <summary>How a player's state is stored: compact JSON, read back tolerantly.</summary>
public static class PlayerJson
{
    private const int KeptBufferBytes = 64 * 1024;

    [ThreadStatic] private static ArrayBufferWriter<byte>? _written, _before;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    public static string Write(PlayerState state) => JsonSerializer.Serialize(state, PlayerJsonContext.Default.PlayerState);

    public static PlayerState Read(string json) =>
        JsonSerializer.Deserialize(json, PlayerJsonContext.Default.PlayerState) ?? new PlayerState();

    /// <summary>
    /// The state's stored text when it differs from what the player was read as (the stored text, or else the state it
    /// was copied from), null when nothing changed: the comparison runs on bytes in buffers kept per thread, so an
    /// unchanged player costs no text at all, and a changed one only its bytes in an array from the pool.
    /// </summary>
    public static PooledStateText? WriteIfChanged(PlayerState state, string? storedJson, PlayerState? copiedFrom)
    {
        var written = Utf8(state, ref _written);
        var before = _before ??= new ArrayBufferWriter<byte>(4096);
        before.ResetWrittenCount();
        if (storedJson != null)
            Encoding.UTF8.GetBytes(storedJson, before);
        else if (copiedFrom != null)
            Utf8(copiedFrom, ref _before);
        var changed = !written.WrittenSpan.SequenceEqual(_before!.WrittenSpan);
        var text = changed ? new PooledStateText(written.WrittenSpan) : null;
        if (written.Capacity > KeptBufferBytes || _before.Capacity > KeptBufferBytes) (_written, _before, _writer) = (null, null, null);
        return text;
    }

    private static ArrayBufferWriter<byte> Utf8(PlayerState state, ref ArrayBufferWriter<byte>? buffer)
    {
        buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, state, PlayerJsonContext.Default.PlayerState);
        writer.Flush();
        return buffer;
    }
}
