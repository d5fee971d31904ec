using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>What one spin or gift gave; only the members of its kind are filled.</summary>
public sealed class Prize
{
    public string Reward { get; set; } = "nothing";
    public int Coins { get; set; }
    public int Diamonds { get; set; }
    public int Puzzle { get; set; }
    public List<RecipeGain> Recipes { get; set; } = new();
    public List<IngredientGain> Ingredients { get; set; } = new();
}

/// <summary>The slot machine: one energy per spin, the outcome drawn here with the content's odds.</summary>
public static class SlotMachine
{
    public static Prize Spin(PlayerState state, RuleContext ctx)
    {
        if (!Energy.TrySpend(state, ctx, 1)) return null;
        var spin = ctx.Content.Slot.Spin;
        var odds = new Dictionary<string, int>(spin.Odds);
        // While the newest menu still lacks recipes the machine is kinder with them, so a new menu never stalls.
        if (Rewards.NewestMenuIncomplete(state, ctx.Content) && odds.TryGetValue("recipes", out var w)) odds["recipes"] = w * 3;

        var prize = new Prize { Reward = ctx.Draw(odds) ?? "nothing" };
        switch (prize.Reward)
        {
            case "coins":
                prize.Coins = ctx.Amount(spin.Coins, state.LastMenu);
                state.Coins += prize.Coins;
                break;
            case "diamonds":
                prize.Diamonds = ctx.Amount(spin.Diamonds, state.LastMenu);
                state.Diamonds += prize.Diamonds;
                break;
            case "puzzle":
                (prize.Puzzle, prize.Recipes) = Rewards.GivePuzzlePiece(state, ctx);
                break;
            case "recipes":
                prize.Recipes.Add(Rewards.GiveRecipe(state, Rewards.ChooseRecipe(state, ctx).Id, 1));
                break;
            case "ingredients":
                prize.Ingredients.Add(Rewards.GiveIngredient(state, Rewards.ChooseIngredient(state, ctx),
                    ctx.Amount(spin.Ingredients, 1)));
                break;
            default:
                prize.Reward = "nothing";
                break;
        }
        return prize;
    }
}
