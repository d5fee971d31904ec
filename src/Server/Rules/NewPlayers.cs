using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>The state a new player starts from: the content's starting purse, two recipes and a first order.</summary>
public static class NewPlayers
{
    public static PlayerState Create(RuleContext ctx)
    {
        var start = ctx.Content.Start;
        var state = new PlayerState
        {
            Coins = start.Coins,
            Diamonds = start.Diamonds,
            Energy = start.Energy,
            EnergySince = ctx.Now,
            CookingSlots = start.CookingSlots,
            LastMenu = 1,
        };
        foreach (var id in start.Recipes) state.Recipes[id] = 1;
        foreach (var (id, nb) in start.Ingredients) state.Ingredients[int.Parse(id)] = nb;
        foreach (var upgrade in ctx.Content.Upgrades) state.Upgrades[upgrade.Id] = start.UpgradeLevel;
        Orders.TryAdd(state, ctx);
        Orders.Refresh(state, ctx);
        Challenges.Fill(state, ctx);
        return state;
    }
}
