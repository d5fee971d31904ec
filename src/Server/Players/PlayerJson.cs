using System.Buffers;
using System.Security.Cryptography;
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
    /// The state's stored text when it differs from what the player was read as (the stored text, or else the cache's
    /// entry it was copied from), null when nothing changed: an unchanged player costs no text at all, and a changed one
    /// only its bytes in an array from the pool. Against an entry, the bytes are compared by their SHA-256, kept on the
    /// entry, so the state as read is encoded at most once however many requests change it; <paramref name="digest"/>
    /// is the SHA-256 of the returned text (null when nothing changed).
    /// </summary>
    public static PooledStateText? WriteIfChanged(PlayerState state, string? storedJson, PlayerCache.Entry? copiedFrom, out byte[]? digest)
    {
        digest = null;
        var written = Utf8(state, ref _written);
        bool changed;
        if (storedJson != null)
        {
            var before = _before ??= new ArrayBufferWriter<byte>(4096);
            before.ResetWrittenCount();
            Encoding.UTF8.GetBytes(storedJson, before);
            changed = !written.WrittenSpan.SequenceEqual(before.WrittenSpan);
            if (changed) digest = SHA256.HashData(written.WrittenSpan);
        }
        else if (copiedFrom != null)
        {
            var readDigest = copiedFrom.Digest ??= SHA256.HashData(Utf8(copiedFrom.State, ref _before).WrittenSpan);
            digest = SHA256.HashData(written.WrittenSpan);
            changed = !digest.AsSpan().SequenceEqual(readDigest);
            if (!changed) digest = null;
        }
        else
        {
            changed = written.WrittenCount > 0;
            if (changed) digest = SHA256.HashData(written.WrittenSpan);
        }
        var text = changed ? new PooledStateText(written.WrittenSpan) : null;
        if (written.Capacity > KeptBufferBytes || _before?.Capacity > KeptBufferBytes) (_written, _before, _writer) = (null, null, null);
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
