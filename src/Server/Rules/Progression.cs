using Yumlira.Server.Catalog;
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>Which menus a player has reached, may browse and may play.</summary>
public static class Progression
{
    /// <summary>The highest menu whose recipes can be cooked: the last reached one once its utensil is bought.</summary>
    public static int PlayableMenu(PlayerState state) => Math.Max(1, state.NextMenuLocked ? state.LastMenu - 1 : state.LastMenu);

    /// <summary>Menus above the non-VIP ones can be browsed once the VIP link was published.</summary>
    public static int ViewableMenu(PlayerState state, GameContent content) =>
        state.VipLinkPublished ? content.Menus.Count : Math.Min(content.Menus.Count, content.Rules.NonVipMenus);

    public static IEnumerable<RecipeInfo> PlayableRecipes(PlayerState state, GameContent content)
    {
        var playable = PlayableMenu(state);
        return content.Recipes.Where(r => r.Menu <= playable);
    }

    public static int Held(this Dictionary<int, int> counts, int id) => counts.GetValueOrDefault(id);

    public static bool Owns(PlayerState state, int recipeId) => state.Recipes.Held(recipeId) >= 1;

    /// <summary>The last reached menu is complete: every recipe owned and its sales goal met.</summary>
    public static bool LastMenuReady(PlayerState state, GameContent content)
    {
        var menu = content.Menu(state.LastMenu);
        if (menu is null || state.NextMenuLocked || state.LastMenu >= content.Menus.Count) return false;
        return menu.Recipes.All(id => Owns(state, id)) && state.Sales >= menu.Salesgoal;
    }

    public static int MaxOrders(PlayerState state, GameRules rules) => Math.Min(state.LastMenu, rules.MaxOrders);
}
