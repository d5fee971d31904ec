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
        var part = new TemplatePart(CatalogBytes.Of(content).Collection);
        var held = part.Values;
        var n = 0;
        foreach (var r in content.Recipes) held[n++] = state.Recipes.Held(r.Id);
        foreach (var i in content.Ingredients) held[n++] = state.Ingredients.Held(i.Id);
        return part;
    }

    public static ReplyPart Upgrades(PlayerState state, GameContent content)
    {
        var part = new TemplatePart(CatalogBytes.Of(content).Upgrades);
        var levels = part.Values;
        for (var u = 0; u < levels.Length; u++) levels[u] = state.Upgrades.Held(content.Upgrades[u].Id);
        return part;
    }

    public static ReplyPart Utensil(UtensilInfo u, GameContent content, GameLanguage language) =>
        RawPart.Write(w => CatalogBytes.WriteUtensil(w, u, content, language));

    public static ReplyPart Utensils(GameContent content, GameLanguage language) => CatalogBytes.Of(content).Utensils(language);

    public static ReplyPart Shop(GameContent content) => CatalogBytes.Of(content).Shop;

    public static ReplyPart Shop2(GameContent content) => CatalogBytes.Of(content).Shop2;

    public static ReplyPart Cookings(PlayerState state, RuleContext ctx) => new CookingsPart(state.Cookings, ctx);

    /// <summary>The orders, led by the countdown entry when another order is on its way.</summary>
    public static ReplyPart Commands(PlayerState state, RuleContext ctx) => new CommandsPart(state.Orders, Orders.ActiveIn(state, ctx));

    public static ReplyPart Challenges(PlayerState state) => new ChallengesPart(state.Challenges);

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
