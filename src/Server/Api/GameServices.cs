using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Protocol;
using Yumlira.Server.Rules;
using Yumlira.Server.Social;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Api;

/// <summary>The long-lived parts every endpoint uses, made once per host: the clock and the dice come from here too.</summary>
public sealed class GameServices
{
    public GameServices(GameServerOptions options, GameContent content, IGameStore store, SocialIdentity social, IAsyncDisposable socialPool)
    {
        Options = options;
        Content = content;
        Store = store;
        Social = social;
        SocialPool = socialPool;
        Time = options.TimeProvider ?? TimeProvider.System;
        Random = options.Random ?? Random.Shared;
        Runner = new RequestRunner(store);
        Forms = new SignedFormReader(options.PassPhrase);
        Refusals = new RefusalCounter();
        DeviceLimiter = new DeviceRateLimiter(options.RateLimitBurst, options.RateLimitPerSecond, Time);
        VisitorLimiter = new DeviceRateLimiter(30, 1, Time);
        NewPlayerLimiter = new DeviceRateLimiter(options.NewPlayerBurst, options.NewPlayersPerMinute / 60.0, Time);
        Links = new ShareLinks(options.FbAppUrl, options.LinksPassPhrase);
    }

    public GameServerOptions Options { get; }
    public GameContent Content { get; }
    public IGameStore Store { get; }
    public SocialIdentity Social { get; }
    /// <summary>The social service's connections, closed with the storage when the host stops.</summary>
    public IAsyncDisposable SocialPool { get; }
    public TimeProvider Time { get; }
    public Random Random { get; }
    public RequestRunner Runner { get; }
    public SignedFormReader Forms { get; }
    public RefusalCounter Refusals { get; }
    public DeviceRateLimiter DeviceLimiter { get; }
    public DeviceRateLimiter VisitorLimiter { get; }
    /// <summary>New players per client address: only a device the server has never seen takes from it.</summary>
    public DeviceRateLimiter NewPlayerLimiter { get; }
    public ShareLinks Links { get; }

    /// <summary>What the rules of one request see: the content, this moment of the server's clock, and the dice.</summary>
    public RuleContext NewRuleContext() => new(Content, Time.GetUtcNow(), Random);
}
