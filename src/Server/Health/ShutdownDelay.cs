using Microsoft.Extensions.Hosting;

namespace Yumlira.Server.Health;

/// <summary>
/// On a stop (SIGTERM), reports not ready at once and keeps serving for the shutdown delay, so the load balancer
/// has seen the probe fail before the server refuses connections. Then the host stops the server.
/// </summary>
internal sealed class ShutdownDelay(ServerReadiness readiness, Microsoft.Extensions.Options.IOptions<GameServerOptions> options)
    : IHostedLifecycleService
{
    public async Task StoppingAsync(CancellationToken ct)
    {
        readiness.Stopping();
        var delay = TimeSpan.FromSeconds(options.Value.ShutdownDelaySeconds);
        if (delay > TimeSpan.Zero) await Task.Delay(delay, ct).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    public Task StartAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StartingAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken ct) => Task.CompletedTask;
}
