using Yumlira.Server.Catalog;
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

/// <summary>The amounts a prize table draws from; a kind without its range is never drawn.</summary>
public sealed record PrizeAmounts(AmountRange? Coins, AmountRange? Diamonds, AmountRange? Ingredients);

/// <summary>
/// Hands out a drawn prize, for the slot machine and the gifts alike. The spin names its prizes in the
/// plural ("recipes", "ingredients") and the gifts in the singular; the reply keeps the name drawn.
/// </summary>
public static class Prizes
{
    public static Prize Give(PlayerState state, RuleContext ctx, string? drawn, PrizeAmounts amounts, string fallback, string reason)
    {
        var reward = drawn is not null && IsGivable(drawn, amounts) ? drawn : fallback;
        var prize = new Prize { Reward = reward };
        switch (reward)
        {
            case "coins":
                prize.Coins = Wallet.Credit(state, ctx, Currency.Coins, ctx.Amount(amounts.Coins!, state.LastMenu), reason);
                break;
            case "diamonds":
                prize.Diamonds = Wallet.Credit(state, ctx, Currency.Diamonds, ctx.Amount(amounts.Diamonds!, state.LastMenu), reason);
                break;
            case "puzzle":
                (prize.Puzzle, prize.Recipes) = Rewards.GivePuzzlePiece(state, ctx, reason);
                break;
            case "recipe" or "recipes":
                prize.Recipes.Add(Rewards.GiveRecipe(state, ctx, Rewards.ChooseRecipe(state, ctx).Id, 1, reason));
                break;
            case "ingredient" or "ingredients":
                prize.Ingredients.Add(Rewards.GiveIngredient(state, ctx, Rewards.ChooseIngredient(state, ctx),
                    ctx.Amount(amounts.Ingredients!, 1), reason));
                break;
            default:
                prize.Reward = "nothing";
                break;
        }
        return prize;
    }

    private static bool IsGivable(string reward, PrizeAmounts amounts) => reward switch
    {
        "coins" => amounts.Coins != null,
        "diamonds" => amounts.Diamonds != null,
        "ingredient" or "ingredients" => amounts.Ingredients != null,
        "puzzle" or "recipe" or "recipes" => true,
        _ => false,
    };
}
