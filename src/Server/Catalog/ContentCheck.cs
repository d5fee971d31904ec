/*
 * Cross-checks menus, recipes, ingredients, skills, start recipes and the challenge pool, then
 * adds the disagreements with the client's fixed rules. Problems are collected, not thrown one by
 * one, so a single start reports them together.
 */
namespace Yumlira.Server.Catalog;

/// <summary>Stops the server at start when the content files contradict each other, instead of mid-game.</summary>
internal static class ContentCheck
{
    public static void ThrowIfInconsistent(GameContent content)
    {
        var problems = new List<string>();
        for (var i = 0; i < content.Menus.Count; i++)
        {
            var menu = content.Menus[i];
            // Ids must follow list order from 1: the menu at index 0 has id 1.
            if (menu.Id != i + 1) problems.Add($"menu {menu.Id} is not numbered {i + 1}");
            if (menu.Recipes.Count is < 1 or > 5) problems.Add($"menu {menu.Id} has {menu.Recipes.Count} recipes");
            // A missing recipe gives null, which never equals the menu's id, so one test catches
            // both missing and misplaced recipes.
            foreach (var id in menu.Recipes)
                if (content.Recipe(id)?.Menu != menu.Id) problems.Add($"recipe {id} of menu {menu.Id} is missing or elsewhere");
            // The first menu is exempt from naming a known utensil.
            if (i > 0 && content.Utensils.All(u => u.Id != menu.UtensilId)) problems.Add($"menu {menu.Id} names no known utensil");
        }
        foreach (var recipe in content.Recipes)
        {
            if (recipe.Ingredients.Count is < 1 or > 7) problems.Add($"recipe {recipe.Id} needs {recipe.Ingredients.Count} ingredients");
            foreach (var need in recipe.Ingredients)
                if (content.Ingredient(need.Id) is null) problems.Add($"recipe {recipe.Id} needs unknown ingredient {need.Id}");
            var skill = content.Upgrade(recipe.Skill);
            // A skill must be open by the recipe's menu: for a recipe of menu 3, Rmenu 3 passes
            // and 4 is a problem.
            if (skill is null) problems.Add($"recipe {recipe.Id} needs unknown skill {recipe.Skill}");
            else if (skill.Rmenu > recipe.Menu) problems.Add($"recipe {recipe.Id} needs a skill locked until menu {skill.Rmenu}");
        }
        foreach (var id in content.Start.Recipes)
            if (content.Recipe(id) is null) problems.Add($"start recipe {id} is unknown");
        if (content.ChallengePool.Count == 0) problems.Add("the challenge pool is empty");
        problems.AddRange(ClientRulesCheck.Disagreements(content.Rules));
        if (problems.Count > 0)
            throw new BadContentException(problems);
    }
}
