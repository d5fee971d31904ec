/*
 * Registers singletons whose factories take settings and side connections from what AddGameServer
 * registers, so both must fill the same container.
 */
using Microsoft.Extensions.DependencyInjection;
using Yumlira.Server.Admin;
using Yumlira.Server.Health;
using Yumlira.Server.Metrics;

namespace Yumlira.Server.Hosting;

/// <summary>What running the server as a service adds to the container: metrics, probes, and the operator console's accounts.</summary>
internal static class OperationsRegistration
{
    public static IServiceCollection AddGameOperations(this IServiceCollection services)
    {
        // The game store's own factory resolves this object, so without it the store cannot be
        // made.
        services.AddSingleton(sp =>
        {
            var time = GameServerRegistration.Settings(sp).TimeProvider;
            // One clock for both, so their times agree.
            return new GameMetrics(new ActivePlayers(time), new MetricHistory(time));
        });
        services.AddGameMetrics();
        services.AddGameHealth();
        services.AddSingleton(sp =>
        {
            var options = GameServerRegistration.Settings(sp);
            // Runs on first resolve; its connections come from the side pool, beside the game
            // store's.
            return new OperatorAccounts(new OperatorStore(sp.GetRequiredService<SideConnections>().Open), options.TimeProvider,
                TimeSpan.FromHours(options.AdminSessionHours));
        });
        return services;
    }
}
