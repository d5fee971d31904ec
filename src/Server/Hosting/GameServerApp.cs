using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yumlira.Server.Api;
using Yumlira.Server.Catalog;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Hosting;

/// <summary>Wires the game server into a web application: the same for the stand-alone and the embedded host.</summary>
internal static class GameServerApp
{
    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, GameServerOptions options, CancellationToken ct)
    {
        options.Validate();
        var content = GameContent.Load(options.ResolvedContentPath());
        var store = StorageFactory.Create(options);
        await store.MigrateAsync(ct);
        var services = new GameServices(options, content, store);

        builder.Services.AddSingleton(services);
        builder.Services.AddSingleton<IGameStore>(store);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = Protocol.SignedFormReader.MaxBodyBytes * 2);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Yumlira.Server");
        app.UseGameRequestLogging();
        app.UseExceptionHandler(errors => errors.Run(http =>
        {
            // Details stay in the log; the client only learns that the server failed.
            var error = http.Features.Get<IExceptionHandlerFeature>()?.Error;
            log.LogError(error, "Unhandled error on {Path}", http.Request.Path.Value);
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return http.Response.WriteAsync("server error");
        }));

        app.MapGet("/health", async (HttpContext http) =>
        {
            var storageOk = await store.PingAsync(http.RequestAborted);
            return Results.Json(new { status = storageOk ? "ok" : "storage-down", refused = services.Refusals.Snapshot() },
                statusCode: storageOk ? 200 : 503);
        });
        app.MapGet("/api/ping", () => Results.Text("ok"));

        var api = app.MapGroup("/api");
        api.MapStartup(log);
        api.MapCookbook();
        api.MapSlotMachine();
        api.MapOrders();
        api.MapUpgradesAndShop();
        api.MapSocial(services);
        app.MapShareLinks(services);
        app.MapPictures(services, options.ResolvedContentPath());

        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        log.LogInformation("Game server ready: storage {Storage}, {Recipes} recipes in {Menus} menus",
            options.Storage, content.Recipes.Count, content.Menus.Count);
        return app;
    }
}
