using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Options;

namespace Yumlira.Server.Health;

/// <summary>
/// The probes of a service manager or load balancer: /healthz/live answers while the process does,
/// /healthz/ready only while the server takes game requests. Until the schema is migrated every other
/// request is answered 503, so nothing reaches a store that is not ready.
/// </summary>
public static class HealthProbes
{
    private const string ReadyTag = "ready";

    public static void AddGameHealth(this IServiceCollection services)
    {
        services.AddSingleton<ServerReadiness>();
        services.AddHealthChecks();
        // The probe's time-out and the shutdown's length are settings: both are set once the settings are known.
        services.AddOptions<HealthCheckServiceOptions>().Configure<IOptions<GameServerOptions>>((checks, settings) =>
            checks.Registrations.Add(new HealthCheckRegistration("storage", sp => ActivatorUtilities.CreateInstance<StoreHealthCheck>(sp),
                HealthStatus.Unhealthy, [ReadyTag], TimeSpan.FromSeconds(settings.Value.ReadyTimeoutSeconds))));
        services.AddSingleton<IHostedService, ShutdownDelay>();
        // The wait before the server stops taking connections comes on top of the time given to requests under way.
        services.AddOptions<HostOptions>().Configure<IOptions<GameServerOptions>>((host, settings) =>
            host.ShutdownTimeout = TimeSpan.FromSeconds(30 + settings.Value.ShutdownDelaySeconds));
    }

    /// <summary>Until the schema is migrated, a request other than a probe or a scrape is answered "starting" (true) and goes no further.</summary>
    public static bool Refuses(ServerReadiness readiness, HttpContext http) =>
        readiness.State == ReadinessState.Migrating && !IsProbeOrMetrics(http.Request.Path);

    public static Task AnswerStartingAsync(HttpContext http)
    {
        http.Items["refusal"] = "starting";
        http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        http.Response.Headers.RetryAfter = "5";
        return http.Response.WriteAsync("starting");
    }

    public static void MapHealthProbes(this WebApplication app)
    {
        app.MapHealthChecks("/healthz/live", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = WriteAsync });
        app.MapHealthChecks("/healthz/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains(ReadyTag), ResponseWriter = WriteAsync });
    }

    private static bool IsProbeOrMetrics(PathString path) =>
        path.StartsWithSegments("/healthz") || path.StartsWithSegments("/metrics");

    private static Task WriteAsync(HttpContext http, HealthReport report)
    {
        http.Response.ContentType = "application/json";
        return http.Response.WriteAsync(JsonSerializer.Serialize(new
        {
            status = report.Status.ToString(),
            checks = report.Entries.ToDictionary(e => e.Key, e => new { status = e.Value.Status.ToString(), detail = e.Value.Description }),
        }));
    }
}
