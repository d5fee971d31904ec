/*
 * Sends the HTTP requests shared by the cluster tests and measures how many of a batch get
 * through. The caller's HttpClient decides the route: its base address points at the proxy or at a
 * single instance, while the paths here are relative. Game calls go through PostAsync, which signs
 * the fields for a device; InitAsync and NewPlayerAsync build on it. Replies come back as plain
 * values, so callers can judge refusals themselves.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Yumlira.Protocol;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Cluster;

/// <summary>Requests the cluster tests send, through the proxy or straight to one instance.</summary>
internal static class ClusterRequests
{
    /// <summary>A signed game request; <paramref name="forwardedFor"/> plays a proxy in front of a direct instance.</summary>
    public static async Task<(HttpStatusCode Status, string Body, string ServedBy)> PostAsync(HttpClient http, string deviceId, string path,
        string? forwardedFor = null, params (string, string)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Endpoints.ApiBase + path)
        {
            Content = new FormUrlEncodedContent(SignedClient.Sign(deviceId, fields)),
        };
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await http.SendAsync(request);
        // A reply without the header gives an empty name instead of failing; tests count the
        // distinct names to see how many instances took part.
        var servedBy = response.Headers.TryGetValues("X-Served-By", out var names) ? names.First() : "";
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), servedBy);
    }

    public static Task<(HttpStatusCode Status, string Body, string ServedBy)> InitAsync(HttpClient http, string deviceId, string? forwardedFor = null) =>
        PostAsync(http, deviceId, Endpoints.Init.Path, forwardedFor, ("fbId", ""), ("platform", "android"), ("locale", LocaleTags.English));

    /// <summary>A new player through the given client; answers its device id.</summary>
    public static async Task<string> NewPlayerAsync(HttpClient http)
    {
        var device = SignedClient.NewDeviceId();
        var (status, body, _) = await InitAsync(http, device);
        Assert.True(status == HttpStatusCode.OK, $"/init answered {(int)status}: {body}");
        return device;
    }

    public static JsonObject Json(string body) => JsonNode.Parse(body)!.AsObject();

    /// <summary>
    /// Unlike game requests, the form goes unsigned and to a path outside the API base. Only the
    /// status is returned, since callers tell 200, 401 and 429 apart.
    /// </summary>
    public static async Task<HttpStatusCode> SignInAsync(HttpClient http, string name, string password, string deviceId, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/social/signin")
        {
            Content = new FormUrlEncodedContent([new("name", name), new("password", password), new("deviceId", deviceId)]),
        };
        if (forwardedFor != null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>Runs <paramref name="count"/> attempts, <paramref name="parallel"/> at a time; answers how many were let through and how long it took.</summary>
    public static async Task<(int Allowed, double Seconds)> CountAllowedAsync(int count, int parallel, Func<int, Task<bool>> attempt)
    {
        var allowed = 0;
        // Workers draw attempt numbers from this shared counter. Starting at -1 makes the first
        // draw 0, so a count of 400 runs attempts 0 to 399 once each, and a worker stops at its
        // first draw of 400 or more.
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, parallel).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
                if (await attempt(i)) Interlocked.Increment(ref allowed);
        }));
        return (allowed, clock.Elapsed.TotalSeconds);
    }
}
