using System.Security.Cryptography;
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>Cookings run on server time: the start is stored, and a dish comes only once the duration has passed.</summary>
public static class Cooking
{
    public enum CookResult { Started, UnknownRecipe, NotOwned, MenuLocked, NoFreeSlot, MissingIngredients, SkillTooLow }

    public static (CookResult Result, string Hash) Start(PlayerState state, RuleContext ctx, int recipeId)
    {
        var recipe = ctx.Content.Recipe(recipeId);
        if (recipe is null) return (CookResult.UnknownRecipe, "");
        if (!Progression.Owns(state, recipeId)) return (CookResult.NotOwned, "");
        if (recipe.Menu > Progression.PlayableMenu(state)) return (CookResult.MenuLocked, "");
        if (state.Cookings.Count >= state.CookingSlots) return (CookResult.NoFreeSlot, "");
        if (recipe.Ingredients.Any(need => !Wallet.CanSpend(state, ctx, Currency.Ingredient(need.Id), need.Nb))) return (CookResult.MissingIngredients, "");
        if (state.Upgrades.Held(Math.Max(1, recipe.Skill)) < recipe.Required) return (CookResult.SkillTooLow, "");

        foreach (var need in recipe.Ingredients) Wallet.TrySpend(state, ctx, Currency.Ingredient(need.Id), need.Nb, "cook");
        var hash = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        state.Cookings.Add(new CookingState { Hash = hash, RecipeId = recipeId, StartedAt = ctx.Now });
        return (CookResult.Started, hash);
    }

    public static long Elapsed(CookingState cooking, RuleContext ctx) => Math.Max(0, ctx.Now - cooking.StartedAt);

    public enum CompleteResult { Completed, UnknownCooking, NotReady }

    /// <summary>
    /// Turns a finished cooking into a dish. A client whose "/cook" reply never arrived sends no hash: the
    /// oldest finished cooking of that recipe is meant. A short grace covers the trip of the "/cook" request.
    /// </summary>
    public static CompleteResult Complete(PlayerState state, RuleContext ctx, int recipeId, string hash)
    {
        var recipe = ctx.Content.Recipe(recipeId);
        if (recipe is null) return CompleteResult.UnknownCooking;
        bool IsReady(CookingState c) => Elapsed(c, ctx) + ctx.Rules.CookingGraceSeconds >= recipe.DurationSeconds;

        var cooking = string.IsNullOrEmpty(hash)
            ? state.Cookings.Where(c => c.RecipeId == recipeId && IsReady(c)).OrderBy(c => c.StartedAt).FirstOrDefault()
            : state.Cookings.FirstOrDefault(c => c.Hash == hash && c.RecipeId == recipeId);
        if (cooking is null)
            return string.IsNullOrEmpty(hash) && state.Cookings.Any(c => c.RecipeId == recipeId)
                ? CompleteResult.NotReady
                : CompleteResult.UnknownCooking;
        if (!IsReady(cooking)) return CompleteResult.NotReady;

        state.Cookings.Remove(cooking);
        Wallet.Credit(state, ctx, Currency.Recipe(recipeId), 1, "cooked");
        Challenges.Progress(state, "cxd", "cxdi", recipeId, 1);
        return CompleteResult.Completed;
    }
}
