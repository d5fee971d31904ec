/*
 * Sells one or several levels of an upgrade at once, checking everything before Wallet takes the
 * coins, so a refusal leaves coins and level untouched.
 */
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>Skill upgrades bought with coins at B + 25 × L × (L − 1) for level L, once their menu is reached.</summary>
public static class Upgrades
{
    public enum UpgradeResult { Upgraded, Unknown, Locked, BadLevel, NotEnoughCoins }

    public static UpgradeResult BuyTo(PlayerState state, RuleContext ctx, int key, int toLevel)
    {
        var upgrade = ctx.Content.Upgrade(key);
        if (upgrade is null) return UpgradeResult.Unknown;
        if (state.LastMenu < upgrade.Rmenu) return UpgradeResult.Locked;
        var level = state.Upgrades.Held(key);
        if (toLevel <= level || toLevel > ctx.Content.MaxUpgradeLevel) return UpgradeResult.BadLevel;
        long price = 0;
        // Each level skipped over is paid for: with B = 100, going from level 1 to 3 costs 150 +
        // 250 = 400.
        for (var l = level + 1; l <= toLevel; l++) price += upgrade.PriceOfLevel(l);
        if (!Wallet.TrySpend(state, ctx, Currency.Coins, price, "upgrade")) return UpgradeResult.NotEnoughCoins;
        state.Upgrades[key] = toLevel;
        return UpgradeResult.Upgraded;
    }
}
