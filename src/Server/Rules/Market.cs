/*
 * Sells one market offer per call, charging the wallet before Rewards credits the ingredient and
 * counts it for the challenges, so a failed payment gives nothing.
 */
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>The ingredient market: open for what the player's playable recipes use, closed for the rest.</summary>
public static class Market
{
    /// <summary>
    /// Owning the recipe is not required: a playable menu's recipes open their ingredients before
    /// the player has won them.
    /// </summary>
    public static bool IsOpen(PlayerState state, GameContent content, int ingredientId) =>
        Progression.PlayableRecipes(state, content).Any(r => r.Ingredients.Any(n => n.Id == ingredientId));

    public enum BuyResult { Bought, Closed, NotEnough }

    public static (BuyResult Result, MarketOffer? Offer, IngredientGain? Gain) Buy(PlayerState state, RuleContext ctx, int ingredientId)
    {
        var ingredient = ctx.Content.Ingredient(ingredientId);
        // An unknown id also answers Closed, but with a null offer; a known, closed ingredient
        // still returns its offer.
        if (ingredient is null || !IsOpen(state, ctx.Content, ingredientId)) return (BuyResult.Closed, ingredient?.Market, null);
        var offer = ingredient.Market;
        if (!Wallet.TrySpend(state, ctx, Currency.OfPriceType(offer.Price_type), offer.Price, "market"))
            return (BuyResult.NotEnough, offer, null);
        return (BuyResult.Bought, offer, Rewards.GiveIngredient(state, ctx, ingredientId, offer.Nb, "market"));
    }
}
