using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Yumlira.Server.Api;
using Yumlira.Server.Catalog;
using Yumlira.Server.Limits;
using Yumlira.Server.Metrics;
using Yumlira.Server.Players;
using Yumlira.Server.Protocol;
using Yumlira.Server.Social;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Hosting;

/// <summary>
/// The game server's parts in the host's container, each made once and only when first asked for, so the
/// settings are checked before any content is read or any storage opened.
/// </summary>
internal static class GameServerRegistration
{
    public static IServiceCollection AddGameServer(this IServiceCollection services, Action<OptionsBuilder<GameServerOptions>> settings)
    {
        settings(services.AddOptions<GameServerOptions>().ValidateOnStart());
        services.AddSingleton<IValidateOptions<GameServerOptions>, GameServerOptionsValidation>();

        services.AddSingleton(sp => Settings(sp).TimeProvider);
        services.AddSingleton(sp => StorageFactory.OpenSide(Settings(sp)));
        services.AddSingleton(sp => GameContent.Load(Settings(sp).ResolvedContentPath()));
        // Opened after the content is found sound; the host closes it when it stops (see GameServerApp), and the
        // container's own close when it is disposed finds it closed already.
        services.AddSingleton(sp =>
        {
            sp.GetRequiredService<GameContent>();
            var metrics = sp.GetRequiredService<GameMetrics>();
            return (IGameStore)new MeteredGameStore(StorageFactory.Create(Settings(sp), metrics.Storage), metrics);
        });
        // Every limiter's buckets, in this one registration: in Redis when configured, else in this process.
        services.AddSingleton(sp => LimitStoreFactory.Create(Settings(sp), sp.GetRequiredService<ILoggerFactory>()));
        services.AddSingleton(sp =>
        {
            var options = Settings(sp);
            var content = sp.GetRequiredService<GameContent>();
            var store = sp.GetRequiredService<IGameStore>();
            // The social service and the operator console share one pool beside the game store's.
            var side = sp.GetRequiredService<SideConnections>();
            var limits = sp.GetRequiredService<IRateLimitStore>();
            var social = new SocialIdentity(new SocialStore(side.Open), options.TimeProvider, options, limits);
            return new GameServices(options, content, store, social, side.Pool, limits);
        });
        services.AddSingleton(sp => sp.GetRequiredService<GameServices>().Social);
        services.AddSingleton(sp => sp.GetRequiredService<GameServices>().Runner);
        services.AddSingleton(sp => sp.GetRequiredService<GameServices>().Forms);
        services.AddSingleton(sp => sp.GetRequiredService<GameServices>().Refusals);
        services.AddSingleton(sp => sp.GetRequiredService<GameServices>().Links);
        services.AddSingleton(sp => new ConnectionLimits(Settings(sp), sp.GetRequiredService<RefusalCounter>()));
        return services;
    }

    /// <summary>The checked settings: the first call names every bad one.</summary>
    public static GameServerOptions Settings(IServiceProvider services) => services.GetRequiredService<IOptions<GameServerOptions>>().Value;

    /// <summary>Settings handed over as an object (the embedded host, the tests with their own clock), copied whole.</summary>
    public static Action<OptionsBuilder<GameServerOptions>> Given(GameServerOptions given) => settings => settings.Configure(options =>
    {
        foreach (var property in typeof(GameServerOptions).GetProperties())
            if (property.CanRead && property.CanWrite) property.SetValue(options, property.GetValue(given));
    });
}
