using System.Text.Json.Nodes;
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Replies;

/// <summary>The catalogues the client stores whole and walks by key: ids are keyed by their decimal text.</summary>
public static class Catalogs
{
    public static JsonObject Texts(GameContent content, GameLanguage language)
    {
        var ingredients = new JsonObject();
        foreach (var i in content.Ingredients) ingredients[i.Id.ToString()] = i.Name.In(language);
        var recipes = new JsonObject();
        foreach (var r in content.Recipes) recipes[r.Id.ToString()] = r.Name.In(language);
        var upgrades = new JsonObject();
        foreach (var u in content.Upgrades) upgrades[u.Id.ToString()] = u.Key;
        return new JsonObject { ["ingredients"] = ingredients, ["recipes"] = recipes, ["upgrades"] = upgrades };
    }

    public static JsonObject Collection(PlayerState state, GameContent content)
    {
        var menus = new JsonObject();
        foreach (var m in content.Menus)
        {
            var ids = new JsonArray();
            foreach (var id in m.Recipes) ids.Add(id);
            menus[m.Id.ToString()] = new JsonObject { ["recipes"] = ids, ["utensilId"] = m.UtensilId, ["salesgoal"] = m.Salesgoal };
        }
        var recipes = new JsonObject();
        foreach (var r in content.Recipes)
        {
            var needs = new JsonArray();
            foreach (var n in r.Ingredients) needs.Add(new JsonObject { ["id"] = n.Id, ["nb"] = n.Nb });
            recipes[r.Id.ToString()] = new JsonObject
            {
                ["id"] = r.Id,
                ["menu"] = r.Menu,
                ["nb"] = state.Recipes.Held(r.Id),
                ["skill"] = r.Skill,
                ["required"] = r.Required,
                ["img"] = content.Pictures.Recipe(r.Id),
                ["baseduration"] = r.Baseduration,
                ["ingredients"] = needs,
            };
        }
        var ingredients = new JsonObject();
        foreach (var i in content.Ingredients)
            ingredients[i.Id.ToString()] = new JsonObject
            {
                ["id"] = i.Id,
                ["nb"] = state.Ingredients.Held(i.Id),
                ["img"] = content.Pictures.Ingredient(i.Id),
            };
        return new JsonObject
        {
            ["menus"] = new JsonObject { ["objects"] = menus },
            ["recipes"] = new JsonObject { ["objects"] = recipes },
            ["ingredients"] = new JsonObject { ["objects"] = ingredients },
        };
    }

    public static JsonObject Upgrades(PlayerState state, GameContent content)
    {
        var result = new JsonObject();
        foreach (var u in content.Upgrades)
            result[u.Id.ToString()] = new JsonObject { ["level"] = state.Upgrades.Held(u.Id), ["rmenu"] = u.Rmenu, ["bprice"] = u.Bprice };
        return result;
    }

    public static JsonObject Utensil(UtensilInfo u, GameContent content, GameLanguage language) => new()
    {
        ["id"] = u.Id,
        ["name"] = u.Name.In(language),
        ["img"] = content.Pictures.Utensil(u.Id),
        ["price"] = u.Price,
    };

    public static JsonArray Utensils(GameContent content, GameLanguage language)
    {
        var result = new JsonArray();
        foreach (var u in content.Utensils) result.Add(Utensil(u, content, language));
        return result;
    }

    public static JsonArray Cookings(PlayerState state, RuleContext ctx)
    {
        var result = new JsonArray();
        foreach (var c in state.Cookings)
            result.Add(new JsonObject { ["recipeId"] = c.RecipeId, ["elapsed"] = Cooking.Elapsed(c, ctx), ["hash"] = c.Hash });
        return result;
    }

    /// <summary>The orders, led by the countdown entry when another order is on its way (first, so it always finds room).</summary>
    public static JsonArray Commands(PlayerState state, RuleContext ctx)
    {
        var result = new JsonArray();
        var activeIn = Orders.ActiveIn(state, ctx);
        if (activeIn > 0) result.Add(new JsonObject { ["active_in"] = activeIn });
        foreach (var o in state.Orders)
            result.Add(new JsonObject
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

    public static JsonArray Challenges(PlayerState state)
    {
        var result = new JsonArray();
        foreach (var c in state.Challenges)
            result.Add(new JsonObject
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

    public static JsonArray Shop(IEnumerable<ShopItemInfo> items)
    {
        var result = new JsonArray();
        foreach (var i in items) result.Add(new JsonObject { ["name"] = i.Name, ["type"] = i.Type, ["value"] = i.Value });
        return result;
    }

    public static JsonArray Recipes(IEnumerable<RecipeGain> gains)
    {
        var result = new JsonArray();
        foreach (var g in gains) result.Add(new JsonObject { ["id"] = g.Id, ["nb"] = g.Nb, ["new"] = g.IsNew });
        return result;
    }

    public static JsonArray Ingredients(IEnumerable<IngredientGain> gains)
    {
        var result = new JsonArray();
        foreach (var g in gains) result.Add(new JsonObject { ["id"] = g.Id, ["nb"] = g.Nb });
        return result;
    }
}
