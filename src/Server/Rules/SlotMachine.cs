using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>The slot machine: one energy per spin, the outcome drawn here with the content's odds.</summary>
public static class SlotMachine
{
    public static Prize? Spin(PlayerState state, RuleContext ctx)
    {
        if (!Wallet.TrySpend(state, ctx, Currency.Energy, 1, "spin")) return null;
        var spin = ctx.Content.Slot.Spin;
        // While the newest menu still lacks recipes the machine is kinder with them, so a new menu never stalls.
        var recipesTimes = Rewards.NewestMenuIncomplete(state, ctx.Content) ? 3 : 1;
        return Prizes.Give(state, ctx, ctx.Draw(spin.Odds, "recipes", recipesTimes), new PrizeAmounts(spin.Coins, spin.Diamonds, spin.Ingredients),
            "nothing", "spin");
    }
}
