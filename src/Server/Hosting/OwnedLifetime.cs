using Microsoft.Extensions.Hosting;

namespace Yumlira.Server.Hosting;

/// <summary>
/// The lifetime of a server that lives inside another program (the game, a test): the program owns the
/// process's signals and says when the server stops. Without it the server would take Ctrl+C and SIGTERM
/// for itself and stop behind the back of the game that is still using it.
/// </summary>
internal sealed class OwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StopAsync(CancellationToken ct) => Task.CompletedTask;
}
