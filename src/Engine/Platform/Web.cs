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
