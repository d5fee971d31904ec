using Yumlira.Server.Catalog;
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>The ingredient market: open for what the player's playable recipes use, closed for the rest.</summary>
public static class Market
{
    public static bool IsOpen(PlayerState state, GameContent content, int ingredientId) =>
        Progression.PlayableRecipes(state, content).Any(r => r.Ingredients.Any(n => n.Id == ingredientId));

    public enum BuyResult { Bought, Closed, NotEnough }

    public static (BuyResult Result, MarketOffer Offer, IngredientGain Gain) Buy(PlayerState state, RuleContext ctx, int ingredientId)
    {
        var ingredient = ctx.Content.Ingredient(ingredientId);
        if (ingredient is null || !IsOpen(state, ctx.Content, ingredientId)) return (BuyResult.Closed, ingredient?.Market, null);
        var offer = ingredient.Market;
        if (offer.Price_type == "diamond")
        {
            if (state.Diamonds < offer.Price) return (BuyResult.NotEnough, offer, null);
            state.Diamonds -= offer.Price;
        }
        else
        {
            if (state.Coins < offer.Price) return (BuyResult.NotEnough, offer, null);
            state.Coins -= offer.Price;
        }
        return (BuyResult.Bought, offer, Rewards.GiveIngredient(state, ingredientId, offer.Nb));
    }
}
