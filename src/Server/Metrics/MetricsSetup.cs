using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Yumlira.Server.Metrics;

/// <summary>
/// Metrics through System.Diagnostics.Metrics, collected by OpenTelemetry and served for Prometheus at /metrics:
/// ASP.NET Core's HTTP server metrics, the .NET runtime's, Npgsql's on PostgreSQL, and the game's own.
/// </summary>
public static class MetricsSetup
{
    public static void AddGameMetrics(this IServiceCollection services)
    {
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("yumlira-server", autoGenerateServiceInstanceId: false)
                .AddDetector(sp => new InstanceName(GameServerRegistrationSettings(sp))))
            .WithMetrics(meters =>
            {
                meters.AddMeter(GameMetrics.MeterName);
                meters.AddAspNetCoreInstrumentation();
                meters.AddRuntimeInstrumentation();
                // Every scrape sees the counts of that moment, not a copy kept from the one before.
                meters.AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0);
                if (meters is IDeferredMeterProviderBuilder deferred)
                    deferred.Configure((sp, builder) =>
                    {
                        // Npgsql's pool series, on PostgreSQL only: on SQLite the hook alone would load Npgsql for a meter that never speaks.
                        if (GameServerRegistrationSettings(sp).IsPostgres) AddNpgsqlMeter(builder);
                        int limit = GameServerRegistrationSettings(sp).MetricSeriesLimit;
                        if (limit > 0) builder.AddView(_ => new MetricStreamConfiguration { CardinalityLimit = limit });
                    });
            });
    }

    /// <summary>Apart, so that a server on SQLite never compiles a call into Npgsql.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void AddNpgsqlMeter(MeterProviderBuilder builder) => builder.AddNpgsqlInstrumentation();

    private static GameServerOptions GameServerRegistrationSettings(IServiceProvider sp) => Hosting.GameServerRegistration.Settings(sp);

    /// <summary>The instance's name (InstanceName, else host and process) as the service.instance.id of every series.</summary>
    private sealed class InstanceName(GameServerOptions options) : IResourceDetector
    {
        public Resource Detect() => new([new KeyValuePair<string, object>("service.instance.id", options.ResolvedInstanceName())]);
    }

    /// <summary>Counts an answered request by its route (never by its raw path, which anyone can vary) and the device seen.</summary>
    public static void Count(GameMetrics metrics, HttpContext http)
    {
        var endpoint = (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
        metrics.Answered(endpoint, http.Items.TryGetValue("refusal", out var reason) ? reason as string : null);
        if (http.Features.Get<Api.RequestPlayer>() is { } player) metrics.Active.Seen(player.DeviceId);
    }

    public static void MapMetrics(this WebApplication app) => app.MapPrometheusScrapingEndpoint("/metrics");
}
