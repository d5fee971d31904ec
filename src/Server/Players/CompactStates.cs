using System.Collections.Concurrent;

namespace Yumlira.Server.Players;

/// <summary>
/// Decoded states made small for holding in memory: the short texts thousands of players repeat (their language,
/// challenge kinds, days) kept once each instead of once per player (a bounded table: past its size a text stays
/// as it came), and the tables trimmed to what they hold.
/// </summary>
internal static class CompactStates
{
    private const int MaxTexts = 4096, MaxLength = 24;
    private static readonly ConcurrentDictionary<string, string> Texts = new(StringComparer.Ordinal);
    private static int _count; // the dictionary's own count would take all of its locks

    public static string Of(string text)
    {
        if (text.Length == 0) return "";
        if (text.Length > MaxLength) return text;
        if (Texts.TryGetValue(text, out var shared)) return shared;
        if (Volatile.Read(ref _count) >= MaxTexts) return text;
        if (Texts.TryAdd(text, text))
        {
            Interlocked.Increment(ref _count);
            return text;
        }
        return Texts.TryGetValue(text, out shared) ? shared : text;
    }

    /// <summary>A decoded state, about to be held for many requests: made to share what it can, its tables no bigger than they need.</summary>
    public static PlayerState Compact(PlayerState state)
    {
        state.Recipes.TrimExcess();
        state.Ingredients.TrimExcess();
        state.Upgrades.TrimExcess();
        state.Language = Of(state.Language);
        state.DailyGiftDay = Of(state.DailyGiftDay);
        state.InviteEnergyDay = Of(state.InviteEnergyDay);
        state.InvitationGiftsDay = Of(state.InvitationGiftsDay);
        foreach (var c in state.Challenges)
        {
            c.Type = Of(c.Type);
            c.TargetType = Of(c.TargetType);
            c.RewardType = Of(c.RewardType);
        }
        return state;
    }
}
