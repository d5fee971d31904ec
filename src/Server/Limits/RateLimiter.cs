namespace Yumlira.Server.Limits;

/// <summary>One named allowance (requests per device, new players per address, …) over the shared bucket store.</summary>
public sealed class RateLimiter
{
    private readonly IRateLimitStore _store;
    private readonly string _scope;

    public RateLimiter(IRateLimitStore store, string scope, TokenBucketRule rule)
    {
        _store = store;
        _scope = scope + ":";
        Rule = rule;
    }

    public TokenBucketRule Rule { get; }

    public ValueTask<LimitDecision> TakeAsync(string key, CancellationToken ct = default) => _store.TryTakeAsync(_scope + key, Rule, ct);
}

/// <summary>One named failure backoff (sign-in failures per account, per address, …) over the shared bucket store.</summary>
public sealed class FailureBackoff
{
    private readonly IRateLimitStore _store;
    private readonly string _scope;

    public FailureBackoff(IRateLimitStore store, string scope, BackoffRule rule)
    {
        _store = store;
        _scope = scope + ":";
        Rule = rule;
    }

    public BackoffRule Rule { get; }

    public ValueTask<LimitDecision> CheckAsync(string key, CancellationToken ct = default) => _store.BackoffAsync(_scope + key, Rule, ct);

    public ValueTask FailedAsync(string key, CancellationToken ct = default) => _store.RecordFailureAsync(_scope + key, Rule, ct);
}
