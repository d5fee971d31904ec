using System.Net;
using System.Text.RegularExpressions;

namespace Yumlira.Server.Tests.Support;

/// <summary>
/// The operator console over plain HTTP, as a browser would use it: it keeps the cookies the console sets (by hand,
/// since they are Secure and this is loopback http) and reads each page's CSRF token back out of its forms.
/// </summary>
public sealed partial class AdminClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly Dictionary<string, string> _cookies = new();

    public AdminClient(string baseUrl) =>
        _http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = new Uri(baseUrl) };

    /// <summary>The CSRF token of the last page that had a form.</summary>
    public string Csrf { get; private set; } = "";

    public async Task<(HttpStatusCode Status, string Body, string? Location)> GetAsync(string path) =>
        await SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

    public async Task<(HttpStatusCode Status, string Body, string? Location)> PostAsync(string path, params (string Name, string Value)[] fields) =>
        await SendAsync(new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))),
        });

    /// <summary>Opens the sign-in page and signs in; answers the status of the sign-in POST (302 when it worked).</summary>
    public async Task<HttpStatusCode> SignInAsync(string name, string password)
    {
        await GetAsync("/admin/signin");
        return (await PostAsync("/admin/signin", ("csrf", Csrf), ("name", name), ("password", password))).Status;
    }

    private async Task<(HttpStatusCode, string, string?)> SendAsync(HttpRequestMessage request)
    {
        if (_cookies.Count > 0) request.Headers.Add("Cookie", string.Join("; ", _cookies.Select(c => $"{c.Key}={c.Value}")));
        using var response = await _http.SendAsync(request);
        foreach (var header in response.Headers.TryGetValues("Set-Cookie", out var values) ? values : [])
        {
            var pair = header.Split(';')[0].Split('=', 2);
            if (pair[1].Length == 0) _cookies.Remove(pair[0]);
            else _cookies[pair[0]] = pair[1];
        }
        var body = await response.Content.ReadAsStringAsync();
        if (CsrfField().Match(body) is { Success: true } match) Csrf = match.Groups[1].Value;
        return (response.StatusCode, body, response.Headers.Location?.OriginalString);
    }

    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex CsrfField();

    public void Dispose() => _http.Dispose();
}
