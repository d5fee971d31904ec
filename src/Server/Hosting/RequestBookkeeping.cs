using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Yumlira.Server.Health;
using Yumlira.Server.Metrics;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Hosting;

/// <summary>
/// What every request passes on its way to the game and back, in two frames instead of one per concern (each frame is
/// a call on every request, and an object on every request that waits, as every write does).
/// </summary>
internal static class RequestBookkeeping
{
    /// <summary>
    /// Outside the exception handler: the connection limits hear that the connection is busy; once the request is
    /// answered, the metrics count it, the request log writes its line, and the connection counts as idle again.
    /// </summary>
    public static void UseRequestBookkeeping(this WebApplication app, ConnectionLimits limits, GameMetrics metrics)
    {
        var log = RequestLogging.Logger(app);
        app.Use(async (http, next) =>
        {
            var connection = http.Connection.Id;
            ConnectionActivity.Started(limits, connection);
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(http);
            }
            finally
            {
                MetricsSetup.Count(metrics, http);
                RequestLogging.Write(log, http, started);
                ConnectionActivity.Ended(limits, connection);
            }
        });
    }

    /// <summary>
    /// Inside the exception handler, so it never sees these: requests that come before the schema is migrated are
    /// answered "starting"; a body Kestrel stopped reading is the client's fault (400, see <see cref="BodyReadErrors"/>);
    /// a storage failure is an outage (503, see <see cref="StorageOutageMiddleware"/>).
    /// </summary>
    public static void UseGameRefusals(this WebApplication app, ServerReadiness readiness, StorageOutage outage, RefusalCounter refusals)
    {
        app.Lifetime.ApplicationStopping.Register(readiness.Stopping);
        app.Use(async (http, next) =>
        {
            if (HealthProbes.Refuses(readiness, http))
            {
                await HealthProbes.AnswerStartingAsync(http);
                return;
            }
            try
            {
                await next(http);
            }
            catch (BadHttpRequestException error) when (!http.Response.HasStarted)
            {
                await BodyReadErrors.AnswerAsync(http, error, refusals);
            }
            catch (Exception error) when (StorageOutage.IsStorageFailure(error) && !http.Response.HasStarted)
            {
                await StorageOutageMiddleware.AnswerAsync(http, error, outage, refusals);
            }
        });
    }
}
