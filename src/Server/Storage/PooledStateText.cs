using System.Buffers;
using System.Text;

namespace Yumlira.Server.Storage;

/// <summary>
/// A player's stored text as UTF-8 bytes in an array taken from the pool: what a commit writes, with no string of it
/// made on the way. Handed back once the commit is over; reading it after that is a fault, and throws.
/// </summary>
public sealed class PooledStateText
{
    private byte[]? _bytes;
    private readonly int _length;

    public PooledStateText(ReadOnlySpan<byte> utf8)
    {
        _bytes = ArrayPool<byte>.Shared.Rent(utf8.Length);
        utf8.CopyTo(_bytes);
        _length = utf8.Length;
    }

    public ReadOnlySpan<byte> Utf8 => (_bytes ?? throw new ObjectDisposedException(nameof(PooledStateText), "The text went back to the pool."))
        .AsSpan(0, _length);

    public override string ToString() => Encoding.UTF8.GetString(Utf8);

    /// <summary>Gives the bytes back to the pool; later calls do nothing.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _bytes, null) is { } bytes) ArrayPool<byte>.Shared.Return(bytes);
    }
}
