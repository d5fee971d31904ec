using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Protocol;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Api;

/// <summary>The long-lived parts every endpoint uses, made once per host.</summary>
public sealed class GameServices
{
    public GameServices(GameServerOptions options, GameContent content, IGameStore store)
    {
        Options = options;
        Content = content;
        Store = store;
        Time = options.TimeProvider ?? TimeProvider.System;
        Runner = new RequestRunner(store);
        Forms = new SignedFormReader(options.PassPhrase);
        Refusals = new RefusalCounter();
        DeviceLimiter = new DeviceRateLimiter(options.RateLimitBurst, options.RateLimitPerSecond, TimeProvider.System);
        VisitorLimiter = new DeviceRateLimiter(30, 1, TimeProvider.System);
        Links = new ShareLinks(options.FbAppUrl, options.LinksPassPhrase);
    }

    public GameServerOptions Options { get; }
    public GameContent Content { get; }
    public IGameStore Store { get; }
    public TimeProvider Time { get; }
    public RequestRunner Runner { get; }
    public SignedFormReader Forms { get; }
    public RefusalCounter Refusals { get; }
    public DeviceRateLimiter DeviceLimiter { get; }
    public DeviceRateLimiter VisitorLimiter { get; }
    public ShareLinks Links { get; }
}
