using Yumlira.Server.Catalog;
using Yumlira.Server.Limits;
using Yumlira.Server.Players;
using Yumlira.Server.Protocol;
using Yumlira.Server.Rules;
using Yumlira.Server.Social;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Api;

/// <summary>The long-lived parts every endpoint uses, made once per host: the clock and the dice come from here too.</summary>
public sealed class GameServices
{
    public GameServices(GameServerOptions options, GameContent content, IGameStore store, SocialIdentity social, IAsyncDisposable socialPool,
        IRateLimitStore limits)
    {
        Options = options;
        Content = content;
        Store = store;
        Social = social;
        SocialPool = socialPool;
        Time = options.TimeProvider ?? TimeProvider.System;
        Random = options.Random ?? Random.Shared;
        Runner = new RequestRunner(store, options.PlayersInMemory);
        // A device revoked from its account plays as no one any more, here as in the store.
        social.DevicesRevoked += Runner.Players.ForgetDevices;
        Forms = new SignedFormReader(options.PassPhrase);
        Refusals = new RefusalCounter();
        Limits = limits;
        DeviceLimiter = new RateLimiter(limits, "device", new(options.RateLimitBurst, options.RateLimitPerSecond));
        VisitorLimiter = new RateLimiter(limits, "visitor", new(30, 1));
        NewPlayerLimiter = new RateLimiter(limits, "players-address", new(options.NewPlayerBurst, options.NewPlayersPerMinute / 60.0));
        AllNewPlayersLimiter = new RateLimiter(limits, "players-all",
            new(options.NewPlayerBurstAllAddresses, options.NewPlayersPerMinuteAllAddresses / 60.0));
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
    /// <summary>Where every limiter keeps its buckets.</summary>
    public IRateLimitStore Limits { get; }
    public RateLimiter DeviceLimiter { get; }
    public RateLimiter VisitorLimiter { get; }
    /// <summary>New players per client address: only a device the server has never seen takes from it.</summary>
    public RateLimiter NewPlayerLimiter { get; }
    /// <summary>New players from every address together.</summary>
    public RateLimiter AllNewPlayersLimiter { get; }
    public ShareLinks Links { get; }

    /// <summary>What the rules of one request see: the content, this moment of the server's clock, and the dice.</summary>
    public RuleContext NewRuleContext() => new(Content, Time.GetUtcNow(), Random);
}
