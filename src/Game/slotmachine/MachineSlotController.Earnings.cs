/*
 * Adds won recipes and ingredients to the counts in the shared cookbook tree, then shows them to
 * the player. Reward, the spin's reward step, comes in through the single-reward displays, which
 * show just entry "0" of the reply although the merge covers the whole list; the popup shows the
 * list itself. Both merges edit AppData.cookbook in place, report each entry to the challenges,
 * and rebuild the cookbook screen from the new counts.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

// Won recipes and ingredients: merged into the cookbook, reported to the challenges, then shown.
public partial class MachineSlotController
{
    /// <summary>
    /// Without an entry "0" this returns before anything is merged or shown. The badge and confetti
    /// depend on the first entry's "new" flag alone.
    /// </summary>
    public void DisplayRecipesEarning(JsonNode? recipes, string title, string shareUrl)
    {
        var first = Reply.Path(recipes, "0");
        if (first == null) { DebugLog.Warning("a recipe reward without a recipe"); return; }
        bool isNew = Reply.Bool(Reply.Get(first, "new"));
        if (isNew)
        {
            ConfettiController.current?.StartConfettis();
            CookbookBadgeUp();
        }
        AddRecipesToCollection(recipes);
        if (!isNew) RefreshOrders();
        slotMachineEarning.DisplayRecipe(Reply.Int(Reply.Get(first, "id")), Reply.Int(Reply.Get(first, "nb")), isNew, title, shareUrl);
    }

    /// <summary>A completed puzzle and its recipe; confetti and the badge wait for the puzzle display to close.</summary>
    public void DisplayPuzzleRecipeEarning(JsonNode? recipes, string title)
    {
        var first = Reply.Path(recipes, "0");
        AddRecipesToCollection(recipes);
        RefreshOrders();
        if (first == null) { DebugLog.Warning("a completed puzzle without its recipe"); slotMachineEarning.DisplayPuzzle(title, ""); return; }
        slotMachineEarning.DisplayPuzzleWithRecipe(Reply.Int(Reply.Get(first, "id")), Reply.Int(Reply.Get(first, "nb")),
            Reply.Bool(Reply.Get(first, "new")), title, "");
    }

    /// <summary>
    /// The merge runs ahead of the check on entry "0", so a reply without one still rebuilds the
    /// cookbook screen and just skips the display.
    /// </summary>
    public void DisplayIngredientEarning(JsonNode? ingredients, string title)
    {
        var first = Reply.Path(ingredients, "0");
        AddIngredientsToCollection(ingredients);
        if (first == null) { DebugLog.Warning("an ingredient reward without an ingredient"); return; }
        slotMachineEarning.DisplayIngredient(Reply.Int(Reply.Get(first, "id")), Reply.Int(Reply.Get(first, "nb")), title, "");
    }

    /// <summary>Several recipes at once, in the list popup.</summary>
    public void DisplayRecipesPopup(string popupTitle, string popupContent, JsonNode? recipes)
    {
        var popup = basicPopupPrefab.Instantiate(canvasRoot);
        popup.Title(popupTitle);
        popup.Content(popupContent);
        // A lone recipe gets the large size, 500; any other count, zero included, gets 270.
        popup.SetElementsSize(Reply.Count(recipes) == 1 ? 500 : 270);
        bool anyNew = false;
        foreach (var (_, entry) in Reply.Members(recipes))
        {
            if (!Reply.Bool(Reply.Get(entry, "new"))) continue;
            CookbookBadgeUp();
            anyNew = true;
        }
        // One burst however many are new: with two new recipes out of three, the badge is raised
        // twice and the confetti starts once. It starts after the popup exists because
        // StartConfettis brings its view in front of what is already showing.
        if (anyNew) ConfettiController.current?.StartConfettis();
        popup.Recipes(recipes);
        AddRecipesToCollection(recipes);
        RefreshOrders();
    }

    void AddRecipesToCollection(JsonNode? recipesJson)
    {
        // Turns true once a won recipe belongs to the menu being shown, and later entries cannot
        // reset it; wins for other menus alone cause no rebuild.
        bool onScreen = false;
        foreach (var (_, entry) in Reply.Members(recipesJson))
        {
            int id = Reply.Int(Reply.Get(entry, "id"));
            int nb = Reply.Int(Reply.Get(entry, "nb"));
            var c = Reply.Path(AppData.cookbook, "recipes", "objects", Key(id)) as JsonObject;
            if (c != null)
            {
                // "nb" in the reply is the amount won, not the new total: 3 held and 2 won are
                // stored as 5.
                c["nb"] = Sum(Reply.Int(Reply.Get(c, "nb")), nb);
                onScreen |= Reply.Int(Reply.Get(c, "menu")) == AppData.currentMenu;
            }
            else DebugLog.Warning("won recipe " + id + " is not in the cookbook");
            // Reached for recipes missing from the cookbook too, so challenges still count them.
            ChallengesController.current?.ChallengesHandler("gxr", "gxri", id, nb);
        }
        if (onScreen) CookbookController.current?.BuildCookbook();
    }

    void AddIngredientsToCollection(JsonNode? _json)
    {
        foreach (var (_, entry) in Reply.Members(_json))
        {
            int id = Reply.Int(Reply.Get(entry, "id"));
            int nb = Reply.Int(Reply.Get(entry, "nb"));
            if (Reply.Path(AppData.cookbook, "ingredients", "objects", Key(id)) is JsonObject c)
                c["nb"] = Sum(Reply.Int(Reply.Get(c, "nb")), nb);
            else DebugLog.Warning("won ingredient " + id + " is not in the cookbook");
            ChallengesController.current?.ChallengesHandler("gxi", "gxii", id, nb);
        }
        CookbookController.current?.BuildCookbook();
    }

    /// <summary>
    /// Cookbook entries are looked up by text keys, so the id is written independently of the
    /// player's culture.
    /// </summary>
    static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Counts never wrap around, whatever a reply says.</summary>
    internal static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>One more on the cookbook's badge, unless the cookbook is on screen.</summary>
    internal static void CookbookBadgeUp()
    {
        if (AppData.currentTab == AppData.COOKBOOK) return;
        var badges = AppController.current?.notifications;
        // COOKBOOK is both a tab number and the badge's index, hence the bounds check.
        if (badges != null && AppData.COOKBOOK < badges.Count) badges[AppData.COOKBOOK]?.Add(1);
    }

    static void RefreshOrders() => CommandsController.current?.DisplayCommands();
}
