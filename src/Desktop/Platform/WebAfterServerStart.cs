using Yumlira.Engine;
using Yumlira.Window;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// The game's requests, held until the built-in server has started: the window opens and the
/// game starts while the server comes up beside it. A server that failed to start answers
/// every request as a network failure, which the game shows as a lost connection.
/// </summary>
sealed class WebAfterServerStart : IWebClient
{
    readonly IWebClient inner;
    readonly Task serverStarted;

    public WebAfterServerStart(IWebClient inner, Task serverStarted)
    {
        this.inner = inner;
        this.serverStarted = serverStarted;
    }

    public async Task<WebResponse> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default, string? bearerToken = null)
    {
        StartupMarks.Mark("first_request");
        var refused = await WhenStarted(ct);
        StartupMarks.Mark("request_sent");
        var reply = refused ?? await inner.PostFormAsync(url, fields, ct, bearerToken);
        StartupMarks.Mark("first_reply");
        return reply;
    }

    public async Task<WebResponse> GetAsync(string url, CancellationToken ct = default, string? bearerToken = null) =>
        await WhenStarted(ct) ?? await inner.GetAsync(url, ct, bearerToken);

    /// <summary>Null once the server is up; the failure to answer with when it could not start.</summary>
    async Task<WebResponse?> WhenStarted(CancellationToken ct)
    {
        if (serverStarted.IsCompletedSuccessfully) return null;
        try { await serverStarted.WaitAsync(ct); return null; }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
        catch (Exception e) { return new WebResponse { IsNetworkError = true, Error = "the built-in server did not start: " + e.Message }; }
    }
}
