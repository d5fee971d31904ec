using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Yumlira.Server.Hosting;

/// <summary>
/// One structured line per request: method, path, status, time, player id and refusal reason. Never the
/// form, the query string (share links carry signatures) or a device identity. A plain request logs at
/// Debug (written only with the LogRequests setting), a refusal at Information, a server error at Error.
/// </summary>
public static class RequestLogging
{
    public const string Category = "Yumlira.Server.Requests";

    public static ILogger Logger(WebApplication app) => app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(Category);

    /// <summary>The request's line, once it was answered (see <see cref="RequestBookkeeping"/>).</summary>
    public static void Write(ILogger log, HttpContext http, long started)
    {
        var status = http.Response.StatusCode;
        var refused = http.Items.TryGetValue("refusal", out var reason) ? reason : null;
        // A storage outage is logged by its own start, minute counts and end, not by each request it fails;
        // a probe answering "not ready" is the probe doing its job, not a server error.
        var probe = http.Request.Path.StartsWithSegments("/healthz");
        var level = http.Items.ContainsKey(StorageOutageMiddleware.ItemKey) ? LogLevel.Debug
            : status >= 500 && !probe ? LogLevel.Error : refused != null ? LogLevel.Information : LogLevel.Debug;
        if (log.IsEnabled(level))
            log.Log(level, "{Method} {Path} {Status} {ElapsedMs:0.0}ms player={PlayerId} refused={Refusal}",
                http.Request.Method, http.Request.Path.Value, status,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                http.Features.Get<Api.RequestPlayer>() is { } player ? player.PlayerId : "-", refused ?? "-");
    }
}
