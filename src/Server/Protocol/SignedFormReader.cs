using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Yumlira.Protocol;

namespace Yumlira.Server.Protocol;

/// <summary>The outcome of reading one signed form: the fields, or why it was refused.</summary>
public readonly record struct SignedForm(FormFields Fields, RefusalReason? Refusal)
{
    public bool Ok => Refusal is null;
    public string DeviceId => Fields?[RequestSignature.DeviceIdField] ?? "";
}

/// <summary>
/// Reads a posted form and checks it the way every game request is checked: size, encoding, the exact
/// fields of the endpoint in their order ("deviceId" first, "vh" last) and the signature over their values.
/// </summary>
public sealed class SignedFormReader
{
    public const int MaxBodyBytes = 16 * 1024;
    private readonly byte[] _passPhrase;

    public SignedFormReader(string passPhrase) => _passPhrase = Encoding.UTF8.GetBytes(passPhrase);

    /// <summary>
    /// The "vh" of the form against the digest of its other values and the pass phrase (see <see cref="RequestSignature"/>),
    /// computed over bytes in a pooled buffer and compared in constant time.
    /// </summary>
    private bool SignatureMatches(FormFields form)
    {
        var received = form.ValueAt(form.Count - 1);
        if (received.Length != 32) return false;
        var size = _passPhrase.Length;
        for (var i = 0; i < form.Count - 1; i++) size += Encoding.UTF8.GetByteCount(form.ValueAt(i));
        var signed = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var at = 0;
            for (var i = 0; i < form.Count - 1; i++) at += Encoding.UTF8.GetBytes(form.ValueAt(i), signed.AsSpan(at));
            _passPhrase.CopyTo(signed.AsSpan(at));
            Span<byte> digest = stackalloc byte[16];
            MD5.HashData(signed.AsSpan(0, size), digest);
            Span<byte> expected = stackalloc byte[32];
            Span<byte> given = stackalloc byte[32];
            for (var i = 0; i < 16; i++)
            {
                expected[2 * i] = LowerHex[digest[i] >> 4];
                expected[2 * i + 1] = LowerHex[digest[i] & 15];
            }
            // Anything but ASCII in the received digest cannot match; it still takes the same comparison.
            for (var i = 0; i < 32; i++) given[i] = received[i] < 128 ? (byte)received[i] : (byte)0;
            return CryptographicOperations.FixedTimeEquals(expected, given);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(signed);
        }
    }

    private static ReadOnlySpan<byte> LowerHex => "0123456789abcdef"u8;

    public async ValueTask<SignedForm> ReadAsync(HttpRequest request, ApiEndpoint endpoint)
    {
        var (form, refusal) = await ReadFormAsync(request);
        return form is null ? new(null!, refusal) : Check(form, endpoint);
    }

    /// <summary>
    /// Reads a posted form of at most <see cref="MaxBodyBytes"/>: its fields, or why it was refused. A body the
    /// server stopped reading (over Kestrel's limit, broken chunks, arriving too slowly) is refused like any other.
    /// </summary>
    public static async ValueTask<(FormFields? Form, RefusalReason? Refusal)> ReadFormAsync(HttpRequest request)
    {
        var contentType = request.ContentType;
        if (contentType != null && !contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, RefusalReason.Malformed);
        if (request.ContentLength > MaxBodyBytes) return (null, RefusalReason.TooLarge);

        // The body goes into a pooled buffer and is parsed from there: no copy of it, no text of it, per request.
        var body = ArrayPool<byte>.Shared.Rent(MaxBodyBytes + 1);
        try
        {
            int length;
            try
            {
                length = await ReadLimitedAsync(request, body);
            }
            catch (BadHttpRequestException e)
            {
                return (null, BodyRefusal(e));
            }
            if (length > MaxBodyBytes) return (null, RefusalReason.TooLarge);
            return FormFields.TryParse(body.AsSpan(0, length), out var form) ? (form, null) : (null, RefusalReason.Malformed);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(body);
        }
    }

    /// <summary>Kestrel's own refusal of a body: 413 is too large, anything else is a malformed request.</summary>
    public static RefusalReason BodyRefusal(BadHttpRequestException error) =>
        error.StatusCode == StatusCodes.Status413PayloadTooLarge ? RefusalReason.TooLarge : RefusalReason.Malformed;

    public SignedForm Check(FormFields form, ApiEndpoint endpoint)
    {
        var endpointFields = endpoint.Fields;
        if (form.Count != endpointFields.Count + 2 || form.NameAt(0) != RequestSignature.DeviceIdField
            || form.NameAt(form.Count - 1) != RequestSignature.SignatureField)
            return new(form, RefusalReason.WrongFields);
        for (var i = 0; i < endpointFields.Count; i++)
            if (form.NameAt(i + 1) != endpointFields[i]) return new(form, RefusalReason.WrongFields);

        if (!SignatureMatches(form)) return new(form, RefusalReason.BadSignature);
        if (!DeviceIds.IsWellFormed(form.ValueAt(0))) return new(form, RefusalReason.BadValue);
        return new(form, null);
    }

    /// <summary>Reads the body into the buffer; a length past <see cref="MaxBodyBytes"/> means there was more than that.</summary>
    private static async ValueTask<int> ReadLimitedAsync(HttpRequest request, byte[] buffer)
    {
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await request.Body.ReadAsync(buffer.AsMemory(length));
            if (read == 0) return length;
            length += read;
        }
        return length;
    }
}
