namespace Yumlira.Engine;

/// <summary>
/// The real web client: one shared connection pool, no retries. Every request has a time-out (the whole
/// exchange, body included: a server that drips its reply fails like one that is down). Redirects are
/// followed only on the server asked: a signed form (the device identity) or a bearer token never goes to
/// another host; a picture may move elsewhere, but never from https to http. A reply longer than
/// <see cref="MaxReplyBytes"/> is cut off as a failed request instead of filling the memory.
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    public const int DefaultTimeoutSeconds = 30;
    /// <summary>The longest reply read: a start-up reply with a large catalogue is far below it.</summary>
    public const int MaxReplyBytes = 16 << 20;
    const int MaxRedirects = 5;

    static readonly HttpClient SharedHttp = NewClient(new SocketsHttpHandler());

    readonly HttpClient http;
    readonly TimeSpan timeout;

    public HttpWebClient(TimeSpan? timeout = null) : this(SharedHttp, timeout) { }

    /// <summary>With a handler of its own (tests: a certificate the machine does not trust).</summary>
    public HttpWebClient(SocketsHttpHandler handler, TimeSpan? timeout = null) : this(NewClient(handler), timeout) { }

    /// <summary>Over another HttpClient: a test's scripted service behind the real request code.</summary>
    public HttpWebClient(HttpClient http, TimeSpan? timeout = null)
    {
        this.http = http;
        this.timeout = timeout is { } t && t > TimeSpan.Zero ? t : TimeSpan.FromSeconds(DefaultTimeoutSeconds);
    }

    /// <summary>The time-out a setting in whole seconds asks for; the default when it is missing, unreadable or not above zero.</summary>
    public static TimeSpan TimeoutSetting(string? seconds) =>
        int.TryParse(seconds, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0
            ? TimeSpan.FromSeconds(s) : TimeSpan.FromSeconds(DefaultTimeoutSeconds);

    static HttpClient NewClient(SocketsHttpHandler handler)
    {
        handler.PooledConnectionLifetime = TimeSpan.FromMinutes(5);
        handler.AllowAutoRedirect = false;
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public Task<WebResponse> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default, string? bearerToken = null) =>
        Send(url, () => new FormUrlEncodedContent(fields), bearerToken, ct);

    public Task<WebResponse> GetAsync(string url, CancellationToken ct = default, string? bearerToken = null) => Send(url, null, bearerToken, ct);

    /// <summary>A bearer token, like a signed form, never leaves the server it was meant for.</summary>
    async Task<WebResponse> Send(string url, Func<HttpContent>? form, string? bearerToken, CancellationToken ct)
    {
        bool staysHome = form != null || bearerToken != null;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout);
        try
        {
            var address = new Uri(url);
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(form == null ? HttpMethod.Get : HttpMethod.Post, address) { Content = form?.Invoke() };
                if (bearerToken != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearerToken);
                using var reply = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                int code = (int)reply.StatusCode;
                if (code is >= 300 and < 400 && reply.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (hop >= MaxRedirects) return Refused("too many redirects");
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) return Refused("a redirect off the web; not followed");
                    if (staysHome && !SameServer(address, next)) return Refused("the server sent a signed request to another host; not followed");
                    if (form != null && code is not (307 or 308)) return Refused("the server turned a form into a GET; not followed");
                    if (address.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps) return Refused("a redirect from https to http; not followed");
                    address = next;
                    continue;
                }
                var bytes = await ReadBounded(reply.Content, limit.Token).ConfigureAwait(false);
                if (bytes == null) return Refused("the reply is longer than " + MaxReplyBytes + " bytes");
                return new WebResponse { StatusCode = code, Bytes = bytes, Error = code >= 400 ? "HTTP/1.1 " + code + " " + reply.ReasonPhrase : "" };
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
        catch (OperationCanceledException)
        {
            return Refused("no answer within " + timeout.TotalSeconds + " s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException or FormatException)
        {
            return Refused(e.Message);
        }
    }

    /// <summary>The body, or null when it is longer than the cap (told up front or found while reading).</summary>
    static async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > MaxReplyBytes) return null;
        using var body = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + read > MaxReplyBytes) return null;
            kept.Write(buffer, 0, read);
        }
        return kept.ToArray();
    }

    static bool SameServer(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    static WebResponse Refused(string why) => new() { IsNetworkError = true, Error = why };
}
