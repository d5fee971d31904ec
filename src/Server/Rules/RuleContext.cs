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

    /// <summary>
    /// Draws a key by its weight, the weight of <paramref name="favoured"/> taken <paramref name="times"/> over; null when
    /// every weight is zero. The odds are read where they are, in their order: nothing is copied for a draw.
    /// </summary>
    public string? Draw(Dictionary<string, int> weights, string? favoured = null, int times = 1)
    {
        var total = 0;
        foreach (var (key, weight) in weights)
            if (Weight(key, weight) is > 0 and var w) total += w;
        if (total <= 0) return null;
        var roll = Random.Next(total);
        foreach (var (key, weight) in weights)
        {
            var w = Weight(key, weight);
            if (w <= 0) continue;
            if (roll < w) return key;
            roll -= w;
        }
        return null;

        int Weight(string key, int weight) => key == favoured ? weight * times : weight;
    }
}
