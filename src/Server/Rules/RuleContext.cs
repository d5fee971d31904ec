using Yumlira.Server.Catalog;

namespace Yumlira.Server.Rules;

/// <summary>What every game rule may consult: the content, the server's clock for this request, and dice.</summary>
public sealed class RuleContext
{
    public RuleContext(GameContent content, DateTimeOffset now, Random random)
    {
        Content = content;
        NowTime = now;
        Now = now.ToUnixTimeSeconds();
        Random = random;
    }

    public GameContent Content { get; }
    public GameRules Rules => Content.Rules;
    public DateTimeOffset NowTime { get; }
    /// <summary>Unix seconds.</summary>
    public long Now { get; }
    /// <summary>The UTC calendar day: the player's own time zone is not known to the server.</summary>
    public string Today => _today ??= NowTime.UtcDateTime.ToString("yyyy-MM-dd");

    private string? _today;
    public Random Random { get; }

    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];

    /// <summary>An amount drawn in [min, max] plus a step per menu reached beyond the first.</summary>
    public int Amount(AmountRange range, int lastMenu) =>
        Random.Next(range.Min, range.Max + 1) + range.PerMenu * Math.Max(0, lastMenu - 1);

    /// <summary>Draws a key by its weight; null when every weight is zero.</summary>
    public string? Draw(IReadOnlyDictionary<string, int> weights)
    {
        var total = weights.Values.Where(w => w > 0).Sum();
        if (total <= 0) return null;
        var roll = Random.Next(total);
        foreach (var (key, weight) in weights)
        {
            if (weight <= 0) continue;
            if (roll < weight) return key;
            roll -= weight;
        }
        return null;
    }
}
