using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>Shop items bought with coins or diamonds: currency packs, or recipe cards.</summary>
public static class Shop
{
    public enum PurchaseResult { Bought, Unknown, NotEnough }

    public static (PurchaseResult Result, List<RecipeGain> Recipes) Buy(PlayerState state, RuleContext ctx, string name)
    {
        var item = ctx.Content.ShopItem(name);
        if (item is null || (item.Type != "coins" && item.Type != "diamonds")) return (PurchaseResult.Unknown, null);
        if (item.Type == "coins")
        {
            if (state.Coins < item.Value) return (PurchaseResult.NotEnough, null);
            state.Coins -= item.Value;
        }
        else
        {
            if (state.Diamonds < item.Value) return (PurchaseResult.NotEnough, null);
            state.Diamonds -= item.Value;
        }
        var gives = item.Gives;
        state.Coins += gives?.Coins ?? 0;
        state.Diamonds += gives?.Diamonds ?? 0;
        var recipes = gives?.Recipes > 0 ? Rewards.GiveNewRecipes(state, ctx, gives.Recipes) : null;
        return (PurchaseResult.Bought, recipes);
    }
}
