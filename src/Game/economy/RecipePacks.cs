using System.Globalization;
using System.Text.Json.Nodes;

namespace Yumlira.Game;

/// <summary>What a bought pack of recipe cards shows: one card in the reward display, more in the list popup.</summary>
public static class RecipePacks
{
    /// <summary>The list popup's title for these cards, or null when a single card goes to the reward display.</summary>
    public static string? PopupTitle(JsonNode? recipes)
    {
        int n = Reply.Count(recipes);
        return n == 1 ? null : n.ToString(CultureInfo.InvariantCulture) + " Fiches Recettes";
    }

    public static void Show(JsonNode? recipes)
    {
        var machine = MachineSlotController.current;
        if (machine == null) return;
        var title = PopupTitle(recipes);
        if (title == null) machine.DisplayRecipesEarning(recipes, "", "");
        else machine.DisplayRecipesPopup(title, "", recipes);
    }
}
