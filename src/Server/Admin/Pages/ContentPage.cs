/*
 * Renders one read-only page from the GameContent object in memory, so it shows what the game is
 * using even if the files have changed since. Render builds the body section by section in a
 * StringBuilder and hands it to Html.Page with the session. Text from the content goes through
 * Html.E because table cells are raw markup; plain numbers go in as they are.
 */
using System.Text;
using Yumlira.Server.Catalog;

namespace Yumlira.Server.Admin.Pages;

/// <summary>The content this instance runs with: where it was read from, the starting purse, the rules and the catalogues.</summary>
internal static class ContentPage
{
    public static string Render(OperatorSession session, GameContent content, string folder, string fingerprint)
    {
        var start = content.Start;
        var body = new StringBuilder($"<p>Read from <code>{Html.E(folder)}</code>, fingerprint <code id=\"fingerprint\">{Html.E(fingerprint)}</code>.</p>");
        // A recipe id with no entry in the content shows as its number, such as "#17", so a broken
        // reference is visible and does not fail the page.
        body.Append("<h2>A new player starts with</h2>").Append(Html.Table(["", ""], new[]
        {
            new[] { "coins", start.Coins.ToString() }, ["diamonds", start.Diamonds.ToString()], ["energy", start.Energy.ToString()],
            ["cooking slots", start.CookingSlots.ToString()], ["recipes", Html.E(string.Join(", ", start.Recipes.Select(r => content.Recipe(r)?.Name.En ?? $"#{r}")))],
        }));
        // The rows come from reflection, so a new public property on GameRules appears without a
        // change here. Lists are joined with commas; string is excluded because it is also
        // enumerable and "abc" would print as "a, b, c".
        body.Append("<h2>Rules</h2>").Append(Html.Table(["rule", "value"], typeof(GameRules).GetProperties().Select(p => new[]
        {
            // Named as start.json names them.
            Html.E(System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(p.Name)), Html.E(p.GetValue(content.Rules) is System.Collections.IEnumerable list and not string
                ? string.Join(", ", list.Cast<object>()) : p.GetValue(content.Rules)),
        }), "rules"));
        // A known recipe shows with its cooking time, such as "Soup (30 s)", an unknown one as "#"
        // and its id.
        body.Append("<h2>Menus</h2>").Append(Html.Table(["menu", "recipes", "utensil", "sales goal", "VIP"], content.Menus.Select(m => new[]
        {
            m.Id.ToString(),
            Html.E(string.Join(", ", m.Recipes.Select(r => content.Recipe(r) is { } recipe ? $"{recipe.Name.En} ({recipe.DurationSeconds} s)" : $"#{r}"))),
            m.UtensilId.ToString(), m.Salesgoal.ToString(), m.Vip ? "yes" : "",
        })));
        // Both shop lists share one table, Shop first and Shop2 after it, with no column telling
        // them apart.
        body.Append("<h2>Shop</h2>").Append(Html.Table(["item", "price", "gives"], content.Shop.Concat(content.Shop2).Select(i => new[]
        {
            Html.E(i.Name), Html.E($"{i.Value} {i.Type}"), Html.E($"{i.Gives.Coins} coins, {i.Gives.Diamonds} diamonds, {i.Gives.Recipes} recipes"),
        })));
        body.Append("<h2>Upgrades</h2>").Append(Html.Table(["upgrade", "from menu", "base price"], content.Upgrades.Select(u => new[]
        {
            Html.E(u.Name.En), u.Rmenu.ToString(), u.Bprice.ToString(),
        })));
        // These three collections appear as counts only, with no table of their own.
        body.Append($"<p>{content.Ingredients.Count} ingredients, {content.Recipes.Count} recipes, {content.ChallengePool.Count} challenges in the pool.</p>");
        return Html.Page("Content in force", body.ToString(), session);
    }
}
