/*
 * Takes an item's price through Wallet first and only then credits what the item gives, so a
 * refused purchase changes no holdings.
 */
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>Shop items bought with coins or diamonds: currency packs, or recipe cards.</summary>
public static class Shop
{
    public enum PurchaseResult { Bought, Unknown, NotEnough }

    public static (PurchaseResult Result, List<RecipeGain>? Recipes) Buy(PlayerState state, RuleContext ctx, string name)
    {
        var item = ctx.Content.ShopItem(name);
        // Only these two price types may reach Currency.OfPriceType.
        if (item is null || (item.Type != "coins" && item.Type != "diamonds")) return (PurchaseResult.Unknown, null);
        if (!Wallet.TrySpend(state, ctx, Currency.OfPriceType(item.Type), item.Value, "shop")) return (PurchaseResult.NotEnough, null);
        var gives = item.Gives;
        if (gives is null) return (PurchaseResult.Bought, null);
        // Wallet.Credit throws on a negative amount, and the price is already taken by now, so a
        // negative gift counts as zero.
        Wallet.Credit(state, ctx, Currency.Coins, Math.Max(0, gives.Coins), "shop");
        Wallet.Credit(state, ctx, Currency.Diamonds, Math.Max(0, gives.Diamonds), "shop");
        var recipes = gives.Recipes > 0 ? Rewards.GiveNewRecipes(state, ctx, gives.Recipes, "shop") : null;
        return (PurchaseResult.Bought, recipes);
    }
}
