using Yumlira.Server.Catalog;
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>A recipe given to the player, as the reward displays show it.</summary>
public sealed record RecipeGain(int Id, int Nb, bool IsNew);

public sealed record IngredientGain(int Id, int Nb);

/// <summary>Giving recipes, ingredients and puzzle pieces, and counting them for the challenges.</summary>
public static class Rewards
{
    /// <summary>A recipe the player lacks among the menus they can play; an owned one (one more dish) when none is left.</summary>
    public static RecipeInfo ChooseRecipe(PlayerState state, RuleContext ctx, ICollection<int>? avoid = null)
    {
        var playable = Progression.PlayableRecipes(state, ctx.Content).ToList();
        var missing = playable.Where(r => !Progression.Owns(state, r.Id) && (avoid is null || !avoid.Contains(r.Id))).ToList();
        return missing.Count > 0 ? ctx.Pick(missing) : ctx.Pick(playable);
    }

    /// <summary>True while the newest playable menu still has recipes to win; the machine then favours recipes.</summary>
    public static bool NewestMenuIncomplete(PlayerState state, GameContent content)
    {
        var menu = content.Menu(Progression.PlayableMenu(state));
        return menu != null && menu.Recipes.Any(id => !Progression.Owns(state, id));
    }

    public static RecipeGain GiveRecipe(PlayerState state, RuleContext ctx, int recipeId, int nb, string reason)
    {
        var isNew = !Progression.Owns(state, recipeId);
        var given = Wallet.Credit(state, ctx, Currency.Recipe(recipeId), nb, reason);
        Challenges.Progress(state, "gxr", "gxri", recipeId, given);
        return new RecipeGain(recipeId, given, isNew);
    }

    public static List<RecipeGain> GiveNewRecipes(PlayerState state, RuleContext ctx, int count, string reason)
    {
        var given = new List<RecipeGain>();
        var chosen = new HashSet<int>();
        for (var i = 0; i < count; i++)
        {
            var recipe = ChooseRecipe(state, ctx, chosen);
            chosen.Add(recipe.Id);
            given.Add(GiveRecipe(state, ctx, recipe.Id, 1, reason));
        }
        return given;
    }

    /// <summary>An ingredient useful now: one an owned, playable recipe needs, else any of the playable menus.</summary>
    public static int ChooseIngredient(PlayerState state, RuleContext ctx)
    {
        var playable = Progression.PlayableRecipes(state, ctx.Content).ToList();
        var owned = playable.Where(r => Progression.Owns(state, r.Id)).ToList();
        var source = owned.Count > 0 ? owned : playable;
        var needs = source.SelectMany(r => r.Ingredients).Select(n => n.Id).Distinct().ToList();
        return ctx.Pick(needs);
    }

    public static IngredientGain GiveIngredient(PlayerState state, RuleContext ctx, int ingredientId, int nb, string reason)
    {
        var given = Wallet.Credit(state, ctx, Currency.Ingredient(ingredientId), nb, reason);
        Challenges.Progress(state, "gxi", "gxii", ingredientId, given);
        return new IngredientGain(ingredientId, given);
    }

    /// <summary>One more puzzle piece; the last one of a set turns into a recipe and the count starts again at 0.</summary>
    public static (int PiecesAfter, List<RecipeGain> Recipes) GivePuzzlePiece(PlayerState state, RuleContext ctx, string reason)
    {
        Wallet.Credit(state, ctx, Currency.PuzzlePieces, 1, reason);
        var perRecipe = ctx.Content.Slot.PuzzlePiecesPerRecipe;
        if (state.PuzzlePieces < perRecipe) return (state.PuzzlePieces, new List<RecipeGain>());
        Wallet.TrySpend(state, ctx, Currency.PuzzlePieces, state.PuzzlePieces, "puzzleCompleted");
        var recipe = ChooseRecipe(state, ctx);
        return (0, new List<RecipeGain> { GiveRecipe(state, ctx, recipe.Id, 1, "puzzleCompleted") });
    }

    /// <summary>A challenge's reward: coins, diamonds or energy.</summary>
    public static void Pay(PlayerState state, RuleContext ctx, string rewardType, int amount, string reason)
    {
        var currency = rewardType switch
        {
            "coins" => Currency.Coins,
            "diamonds" => Currency.Diamonds,
            "energy" => Currency.Energy,
            _ => (Currency?)null,
        };
        if (currency is { } paid && amount > 0) Wallet.Credit(state, ctx, paid, amount, reason);
    }
}
