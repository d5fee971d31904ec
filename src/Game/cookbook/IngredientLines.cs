using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>What both ingredient panels do when they go or lose their lines.</summary>
static class IngredientLines
{
    /// <summary>The panel goes; the card of its recipe shows its arrow again.</summary>
    public static void Dismiss(View panel, int recipeId)
    {
        CookbookController.current?.DisplayBottomArrow(recipeId);
        panel.Destroy();
    }

    public static void DestroyAll(List<CookbookIngredient> lines)
    {
        foreach (var line in lines) line.View.Destroy();
        lines.Clear();
    }
}
