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
    private readonly string _passPhrase;

    public SignedFormReader(string passPhrase) => _passPhrase = passPhrase;

    public async Task<SignedForm> ReadAsync(HttpRequest request, ApiEndpoint endpoint)
    {
        var (form, refusal) = await ReadFormAsync(request);
        return form is null ? new(null!, refusal) : Check(form, endpoint);
    }

    /// <summary>
    /// Reads a posted form of at most <see cref="MaxBodyBytes"/>: its fields, or why it was refused. A body the
    /// server stopped reading (over Kestrel's limit, broken chunks, arriving too slowly) is refused like any other.
    /// </summary>
    public static async Task<(FormFields? Form, RefusalReason? Refusal)> ReadFormAsync(HttpRequest request)
    {
        var contentType = request.ContentType;
        if (contentType != null && !contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, RefusalReason.Malformed);
        if (request.ContentLength > MaxBodyBytes) return (null, RefusalReason.TooLarge);

        byte[]? body;
        try
        {
            body = await ReadLimitedAsync(request);
        }
        catch (BadHttpRequestException e)
        {
            return (null, BodyRefusal(e));
        }
        if (body is null) return (null, RefusalReason.TooLarge);
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return (null, RefusalReason.Malformed);
        }
        return FormFields.TryParse(text, out var form) ? (form, null) : (null, RefusalReason.Malformed);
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

        var expected = RequestSignature.Of(Enumerable.Range(0, form.Count - 1).Select(form.ValueAt), _passPhrase);
        if (!Md5Hex.Matches(expected, form.ValueAt(form.Count - 1)))
            return new(form, RefusalReason.BadSignature);
        if (!DeviceIds.IsWellFormed(form.ValueAt(0))) return new(form, RefusalReason.BadValue);
        return new(form, null);
    }

    private static async Task<byte[]?> ReadLimitedAsync(HttpRequest request)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        while (true)
        {
            var read = await request.Body.ReadAsync(chunk);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }
}
