namespace Yumlira.Game;

/// <summary>
/// Which symbol each reel lands on so the machine shows the server's reward: three coins for coins
/// or a recipe, three diamonds, three puzzle pieces, three of one ingredient, or for nothing a
/// losing row that never shows three equal symbols.
/// </summary>
public static class ReelTargets
{
    public const int Coins = 0, Diamonds = 1, Puzzle = 2, FirstIngredient = 3;

    /// <summary>The targets of reels 0, 1 and 2; a losing row draws from (and may shrink) the available symbols.</summary>
    public static int[] For(string reward, List<int> availableItems)
    {
        switch (reward)
        {
            case "diamonds": return Three(Diamonds);
            case "coins":
            case "recipes": return Three(Coins);
            case "puzzle": return Three(Puzzle);
            case "ingredients": return Three(Engine.GameRandom.Range(FirstIngredient, availableItems.Count));
            default: return Losing(availableItems, 3);
        }
    }

    static int[] Three(int symbol) => new[] { symbol, symbol, symbol };

    /// <summary>
    /// A repeated draw removes the repeated symbol before the next reel draws, and the list holds
    /// distinct symbols, so two reels may match but never all three.
    /// </summary>
    public static int[] Losing(List<int> availableItems, int reels)
    {
        var targets = new int[reels];
        int prev = -1;
        for (int i = 0; i < reels; i++)
        {
            int r = Engine.GameRandom.Range(0, availableItems.Count);
            targets[i] = availableItems[r];
            if (r == prev) availableItems.RemoveAt(prev);
            prev = r;
        }
        return targets;
    }
}
