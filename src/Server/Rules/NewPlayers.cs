using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>The state a new player starts from: the content's starting purse, two recipes and a first order.</summary>
public static class NewPlayers
{
    /// <summary>Ledger reason of what a new player starts with.</summary>
    public const string OpeningReason = "opening";

    public static PlayerState Create(RuleContext ctx)
    {
        var start = ctx.Content.Start;
        var state = new PlayerState { EnergySince = ctx.Now, CookingSlots = start.CookingSlots, LastMenu = 1 };
        // The starting purse goes through the wallet like any credit: the ledger then adds up from zero.
        Wallet.Credit(state, ctx, Currency.Coins, start.Coins, OpeningReason);
        Wallet.Credit(state, ctx, Currency.Diamonds, start.Diamonds, OpeningReason);
        Wallet.Credit(state, ctx, Currency.Energy, start.Energy, OpeningReason);
        foreach (var id in start.Recipes) Wallet.Credit(state, ctx, Currency.Recipe(id), 1, OpeningReason);
        foreach (var (id, nb) in start.Ingredients) Wallet.Credit(state, ctx, Currency.Ingredient(int.Parse(id)), nb, OpeningReason);
        foreach (var upgrade in ctx.Content.Upgrades) state.Upgrades[upgrade.Id] = start.UpgradeLevel;
        Orders.TryAdd(state, ctx);
        Orders.Refresh(state, ctx);
        Challenges.Fill(state, ctx);
        return state;
    }
}
