namespace Yumlira.Engine;

/// <summary>The outcome of one web request, as the game reads it.</summary>
public sealed class WebResponse
{
    public bool IsNetworkError { get; init; }
    public int StatusCode { get; init; }
    public string Error { get; init; } = "";
    public byte[] Bytes { get; init; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    /// <summary>True for a network failure or an HTTP status of 400 or above.</summary>
    public bool IsError => IsNetworkError || StatusCode >= 400;
}

/// <summary>
/// Web requests: form posts with text fields, and GETs of raw bytes (pictures). A bearer token,
/// when given, goes in the Authorization header (the social service's signed-in calls).
/// </summary>
public interface IWebClient
{
    /// <summary>POSTs the fields form-encoded (UTF-8) in the given order.</summary>
    Task<WebResponse> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default, string? bearerToken = null);
    Task<WebResponse> GetAsync(string url, CancellationToken ct = default, string? bearerToken = null);
}

/// <summary>The real web client: one shared HttpClient, no retries, no time-out of its own.</summary>
public sealed class HttpWebClient : IWebClient
{
    static readonly HttpClient Shared = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly HttpClient http;

    public HttpWebClient() : this(Shared) { }

    /// <summary>Over another HttpClient: a test's scripted service behind the real request code.</summary>
    public HttpWebClient(HttpClient http) => this.http = http;

    public Task<WebResponse> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default, string? bearerToken = null) =>
        Send(new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, bearerToken, ct);

    public Task<WebResponse> GetAsync(string url, CancellationToken ct = default, string? bearerToken = null) =>
        Send(new HttpRequestMessage(HttpMethod.Get, url), bearerToken, ct);

    async Task<WebResponse> Send(HttpRequestMessage request, string? bearerToken, CancellationToken ct)
    {
        using (request)
        {
            if (bearerToken != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearerToken);
            try
            {
                using var reply = await http.SendAsync(request, ct).ConfigureAwait(false);
                var bytes = await reply.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
                int code = (int)reply.StatusCode;
                return new WebResponse { StatusCode = code, Bytes = bytes, Error = code >= 400 ? "HTTP/1.1 " + code + " " + reply.ReasonPhrase : "" };
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                return new WebResponse { IsNetworkError = true, Error = e.Message };
            }
        }
    }
}
