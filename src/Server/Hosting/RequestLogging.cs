using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Yumlira.Server.Hosting;

/// <summary>
/// One structured line per request: method, path, status, time, player id and refusal reason.
/// Never the form, the query string (share links carry signatures) or a device identity.
/// </summary>
public static class RequestLogging
{
    public static void UseGameRequestLogging(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Yumlira.Server.Requests");
        app.Use(async (http, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(http);
            }
            finally
            {
                if (log.IsEnabled(LogLevel.Information) || http.Response.StatusCode >= 500)
                {
                    var level = http.Response.StatusCode >= 500 ? LogLevel.Error : LogLevel.Information;
                    log.Log(level, "{Method} {Path} {Status} {ElapsedMs:0.0}ms player={PlayerId} refused={Refusal}",
                        http.Request.Method, http.Request.Path.Value, http.Response.StatusCode,
                        Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                        http.Items.TryGetValue("player", out var id) ? id : "-",
                        http.Items.TryGetValue("refusal", out var reason) ? reason : "-");
                }
            }
        });
    }
}
