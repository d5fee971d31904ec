using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Yumlira.Server.Admin;
using Yumlira.Server.Api;
using Yumlira.Server.Catalog;
using Yumlira.Server.Health;
using Yumlira.Server.Limits;
using Yumlira.Server.Metrics;
using Yumlira.Server.Protocol;
using Yumlira.Server.Social;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Hosting;

/// <summary>Wires the game server into a web application: the same for the stand-alone and the embedded host.</summary>
internal static class GameServerApp
{
    /// <param name="settings">Where the settings come from: bound from configuration, or handed over whole.</param>
    /// <param name="listen">Endpoints of an embedded host, bound after the connection limits are in place.</param>
    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, Action<OptionsBuilder<GameServerOptions>> settings,
        CancellationToken ct, Action<KestrelServerOptions, GameServerOptions>? listen = null, Action<string>? mark = null)
    {
        builder.Services.AddGameServer(settings);
        builder.Services.AddGameOperations();
        mark?.Invoke("server_registered");
        GameLogging.Configure(builder.Logging, builder.Services);
        // A flood of connections must not fill the queue of those waiting to be taken in, or newcomers wait out SYN retries.
        builder.WebHost.UseSockets(sockets => sockets.Backlog = 4096);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = Protocol.SignedFormReader.MaxBodyBytes * 2;
            k.ApplicationServices.GetRequiredService<ConnectionLimits>().Apply(k);
            listen?.Invoke(k, GameServerRegistration.Settings(k.ApplicationServices));
        });

        var app = builder.Build();
        mark?.Invoke("server_container");
        // In this order: every bad setting named, then the content checked, then the storage opened and migrated.
        var options = GameServerRegistration.Settings(app.Services);
        var services = app.Services.GetRequiredService<GameServices>();
        var (content, store) = (services.Content, services.Store);
        var social = services.Social;
        mark?.Invoke("server_content");
        var metrics = app.Services.GetRequiredService<GameMetrics>();
        metrics.ObserveConnectionRefusals(services.Refusals);
        // The schema is migrated once the server listens: the probes answer meanwhile, game requests wait for it.
        var readiness = app.Services.GetRequiredService<ServerReadiness>();
        var connections = app.Services.GetRequiredService<ConnectionLimits>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Yumlira.Server");
        connections.LogRefusalsTo(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Yumlira.Server.Connections"));
        // With no proxy configured the header is not read at all: empty trust lists would mean trusting everyone.
        // Where a start-up timeline is kept: the first request's arrival (after routing, which comes first).
        if (mark != null)
            app.Use((http, next) => { mark("server_request_in"); return next(http); });
        if (options.TrustedProxyAddresses().Count > 0) app.UseForwardedHeaders(ForwardedFrom(options));
        app.UseRequestBookkeeping(connections, metrics);
        app.UseExceptionHandler(errors => errors.Run(http =>
        {
            // Details stay in the log; the client only learns that the server failed.
            var error = http.Features.Get<IExceptionHandlerFeature>()?.Error;
            log.LogError(error, "Unhandled error on {Path}", http.Request.Path.Value);
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return http.Response.WriteAsync("server error");
        }));
        var outage = new StorageOutage(log, options.TimeProvider, store.PingAsync);
        app.UseGameRefusals(readiness, outage, services.Refusals);
        app.MapHealthProbes();
        app.MapMetrics();
        outage.StartChecking();

        app.MapGet("/health", async (HttpContext http) =>
        {
            var storageOk = await store.PingAsync(http.RequestAborted);
            return Results.Json(new { status = storageOk ? "ok" : "storage-down", refused = services.Refusals.Snapshot() },
                statusCode: storageOk ? 200 : 503);
        });
        app.MapGet("/api/ping", () => Results.Text("ok"));

        var api = app.MapGroup(Yumlira.Protocol.Endpoints.ApiBase);
        api.MapStartup(log);
        api.MapCookbook();
        api.MapSlotMachine();
        api.MapOrders();
        api.MapUpgradesAndShop();
        api.MapSocial(services);
        app.MapSocialIdentity(social, services.Refusals);
        app.MapShareLinks(services);
        app.MapPictures(services, options.ResolvedContentPath());
        app.MapAdminConsole(services, app.Services.GetRequiredService<OperatorAccounts>(), metrics, options.ResolvedContentPath(),
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Yumlira.Server.Admin"));

        app.Lifetime.ApplicationStarted.Register(() => _ = readiness.MigrateAsync(store, log, app.Lifetime.ApplicationStopping));
        if (options.IsPostgres)
            app.Lifetime.ApplicationStarted.Register(() => _ = PostgresCapacity.LogWhenMigratedAsync(readiness.WhenMigrated, options, log,
                app.Lifetime.ApplicationStopping));
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
            services.SocialPool.DisposeAsync().AsTask().GetAwaiter().GetResult();
            connections.Dispose();
            outage.Dispose();
            metrics.Dispose();
        });
        log.LogInformation("Game server ready: storage {Storage}, {Recipes} recipes in {Menus} menus, at most {Connections} connections",
            options.Storage, content.Recipes.Count, content.Menus.Count, connections.MaxConnections);
        return app;
    }

    /// <summary>X-Forwarded-For is believed only from the configured proxies, not from loopback as by default.</summary>
    private static ForwardedHeadersOptions ForwardedFrom(GameServerOptions options)
    {
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in options.TrustedProxyAddresses()) forwarded.KnownProxies.Add(proxy);
        return forwarded;
    }
}
