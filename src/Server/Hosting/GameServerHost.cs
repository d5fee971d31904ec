using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Yumlira.Server;

/// <summary>The game server inside another process (the desktop client, the tests), on a loopback port.</summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private GameServerHost(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    /// <summary>Where the server answers, for example "http://127.0.0.1:41234" or "https://…" (no trailing slash).</summary>
    public string Url { get; }

    /// <summary>The server's parts, as its container holds them.</summary>
    public IServiceProvider Services => _app.Services;

    /// <param name="certificate">With one, the server speaks HTTPS only (the stand-alone server takes Kestrel's own settings instead).</param>
    /// <param name="mark">Told each stage of the start as it ends ("server_built", "server_listening", "server_migrated"), for a start-up timeline.</param>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken ct = default, X509Certificate2? certificate = null,
        Action<string>? mark = null)
    {
        mark?.Invoke("server_thread");
        // Its settings come whole from the caller: no configuration files, environment or command line are read (nor
        // watched for changes), only Kestrel and routing are set up, and the rest is what the game server adds itself.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Yumlira.Server" });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        mark?.Invoke("server_builder");
        if (certificate != null) builder.WebHost.UseKestrelHttpsConfiguration();
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, Hosting.OwnedLifetime>();
        var app = await Hosting.GameServerApp.BuildAsync(builder, Hosting.GameServerRegistration.Given(options), ct,
            (k, settings) => k.Listen(IPAddress.Loopback, settings.Port, listen =>
            {
                if (certificate != null) listen.UseHttps(certificate);
            }), mark);
        mark?.Invoke("server_built");
        await app.StartAsync(ct);
        mark?.Invoke("server_listening");
        try
        {
            await app.Services.GetRequiredService<Health.ServerReadiness>().WhenMigrated.WaitAsync(ct);
            mark?.Invoke("server_migrated");
        }
        catch
        {
            await app.StopAsync(CancellationToken.None);
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        return new GameServerHost(app, (certificate == null ? "http" : "https") + "://127.0.0.1:" + port);
    }

    /// <summary>
    /// Stops taking requests and lets those in flight finish; once <paramref name="ct"/> is cancelled the
    /// ones still running are cut off (each request's writes are whole or not at all).
    /// </summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        _stopped = true;
        await _app.StopAsync(ct);
    }

    private bool _stopped;

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!_stopped) await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
        }
    }
}
