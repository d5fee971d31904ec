using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Replies;

/// <summary>
/// The catalogues the client stores whole and walks by key: ids are keyed by their decimal text. What is the
/// same for every player comes from <see cref="CatalogBytes"/>; a player's own numbers are taken as the reply is built.
/// </summary>
public static class Catalogs
{
    public static ReplyPart Texts(GameContent content, GameLanguage language) => CatalogBytes.Of(content).Texts(language);

    public static ReplyPart Collection(PlayerState state, GameContent content)
    {
        var held = new int[content.Recipes.Count + content.Ingredients.Count];
        var n = 0;
        foreach (var r in content.Recipes) held[n++] = state.Recipes.Held(r.Id);
        foreach (var i in content.Ingredients) held[n++] = state.Ingredients.Held(i.Id);
        return new TemplatePart(CatalogBytes.Of(content).Collection, held);
    }

    public static ReplyPart Upgrades(PlayerState state, GameContent content)
    {
        var levels = new int[content.Upgrades.Count];
        for (var u = 0; u < levels.Length; u++) levels[u] = state.Upgrades.Held(content.Upgrades[u].Id);
        return new TemplatePart(CatalogBytes.Of(content).Upgrades, levels);
    }

    public static ReplyPart Utensil(UtensilInfo u, GameContent content, GameLanguage language) =>
        RawPart.Write(w => CatalogBytes.WriteUtensil(w, u, content, language));

    public static ReplyPart Utensils(GameContent content, GameLanguage language) => CatalogBytes.Of(content).Utensils(language);

    public static ReplyPart Shop(GameContent content) => CatalogBytes.Of(content).Shop;

    public static ReplyPart Shop2(GameContent content) => CatalogBytes.Of(content).Shop2;

    public static ReplyArray Cookings(PlayerState state, RuleContext ctx)
    {
        var result = new ReplyArray();
        foreach (var c in state.Cookings)
            result.Add(new ReplyObject { ["recipeId"] = c.RecipeId, ["elapsed"] = Cooking.Elapsed(c, ctx), ["hash"] = c.Hash });
        return result;
    }

    /// <summary>The orders, led by the countdown entry when another order is on its way (first, so it always finds room).</summary>
    public static ReplyArray Commands(PlayerState state, RuleContext ctx)
    {
        var result = new ReplyArray();
        var activeIn = Orders.ActiveIn(state, ctx);
        if (activeIn > 0) result.Add(new ReplyObject { ["active_in"] = activeIn });
        foreach (var o in state.Orders)
            result.Add(new ReplyObject
            {
                ["id"] = o.Id,
                ["recipe"] = o.Recipe,
                ["nb"] = o.Nb,
                ["price"] = o.Price,
                ["price_type"] = "coins",
                ["avatar"] = o.Avatar,
            });
        return result;
    }

    public static ReplyArray Challenges(PlayerState state)
    {
        var result = new ReplyArray();
        foreach (var c in state.Challenges)
            result.Add(new ReplyObject
            {
                ["id"] = c.Id,
                ["type"] = c.Type,
                ["reward"] = c.Reward,
                ["rewardtype"] = c.RewardType,
                ["target"] = c.Target,
                ["targettype"] = c.TargetType,
                ["nb"] = c.Nb,
                ["current"] = c.Current,
                ["reclaimed"] = 0,
            });
        return result;
    }

    public static ReplyArray Recipes(IEnumerable<RecipeGain> gains)
    {
        var result = new ReplyArray();
        foreach (var g in gains) result.Add(new ReplyObject { ["id"] = g.Id, ["nb"] = g.Nb, ["new"] = g.IsNew });
        return result;
    }

    public static ReplyArray Ingredients(IEnumerable<IngredientGain> gains)
    {
        var result = new ReplyArray();
        foreach (var g in gains) result.Add(new ReplyObject { ["id"] = g.Id, ["nb"] = g.Nb });
        return result;
    }
}
