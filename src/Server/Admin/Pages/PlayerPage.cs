/*
 * Draws one player's state as a series of tables, with a form that posts a currency change to the
 * player's grant address. Render assigns nothing to the state; energy and cooking times are worked
 * out from the RuleContext it is given. Names are looked up in the content, and an id the content
 * lacks is still shown by its number. Html.Table takes cells as markup, so Row and the table
 * lambdas encode their text before handing it over.
 */
using System.Text;
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Admin.Pages;

/// <summary>Everything support needs about one player, and the form that grants or takes back currency.</summary>
internal static class PlayerPage
{
    public static string Render(OperatorSession session, long id, PlayerState state, RuleContext ctx, IReadOnlyList<string> devices,
        string? notice, string? error)
    {
        var content = ctx.Content;
        // The energy row shows this computed value next to state.Energy, the stored one, so that
        // the two can be compared.
        var (energy, nextPoint) = Energy.Current(state, ctx);
        var body = new StringBuilder();
        if (notice != null) body.Append($"<p class=\"notice\" id=\"notice\">{Html.E(notice)}</p>");
        if (error != null) body.Append($"<p class=\"error\" id=\"error\">{Html.E(error)}</p>");
        body.Append($"<p><a id=\"ledger\" href=\"/admin/players/{id}/ledger\">Ledger of this player</a></p>");
        // Two blank headers make Html.Table leave out the header row.
        body.Append(Html.Table(["", ""], new[]
        {
            Row("Coins", state.Coins), Row("Diamonds", state.Diamonds),
            Row("Energy", $"{energy} (next point in {nextPoint} s; {state.Energy} settled)"), Row("Puzzle pieces", state.PuzzlePieces),
            Row("Menu reached", state.LastMenu), Row("Cooking slots", state.CookingSlots), Row("Dishes sold in this menu", state.Sales),
            Row("Linked social account", string.IsNullOrEmpty(state.FbId) ? "none" : $"{state.FbName} (id {state.FbId})"),
            // A device id signs the player's requests: support sees enough of it to tell devices apart, not to act as one.
            Row("Devices", string.Join(", ", devices.Select(d => d.Length > 8 ? d[..8] + "…" : d))),
        }, "state"));

        body.Append("<h2>Grant or take back</h2>");
        // The currency choices and the length limit of the reason come from OperatorGrant, so the
        // form follows when they change there. The hidden field carries the token of the
        // operator's session.
        body.Append($"<form class=\"block\" method=\"post\" action=\"/admin/players/{id}/grant\">{Html.Csrf(session.CsrfToken)}" +
                    "<label>Currency <select id=\"currency\" name=\"currency\">" +
                    string.Concat(OperatorGrant.Currencies.Select(c => $"<option>{c}</option>")) + "</select></label>" +
                    "<label>Amount (negative takes back) <input id=\"amount\" name=\"amount\" type=\"number\" required></label>" +
                    $"<label>Reason <input id=\"reason\" name=\"reason\" size=\"50\" maxlength=\"{OperatorGrant.MaxReason}\" required></label>" +
                    "<button id=\"grant\">Write to the wallet</button></form>");

        // Sorted by recipe id so the order stays the same between views. Entries with a count of
        // zero are listed too, unlike the ingredients below.
        body.Append("<h2>Recipes held</h2>").Append(Html.Table(["recipe", "copies (1 = the recipe, more = dishes)"],
            state.Recipes.OrderBy(r => r.Key).Select(r => new[] { Html.E(Name(content.Recipe(r.Key)?.Name, r.Key)), r.Value.ToString() })));
        body.Append("<h2>Ingredients</h2>").Append(Html.Table(["ingredient", "held"],
            state.Ingredients.Where(i => i.Value > 0).OrderBy(i => i.Key)
                .Select(i => new[] { Html.E(Name(content.Ingredient(i.Key)?.Name, i.Key)), i.Value.ToString() })));
        body.Append("<h2>Cookings</h2>").Append(Html.Table(["recipe", "started", "ready"], state.Cookings.Select(c =>
        {
            var recipe = content.Recipe(c.RecipeId);
            // A cooking started at 1000 with a duration of 300 is ready at 1300: at 1200 the cell
            // says "in 100 s", and from 1300 on "ready". A recipe missing from the content counts
            // as 0 seconds, so its ready time is its start time.
            var ready = c.StartedAt + (recipe?.DurationSeconds ?? 0);
            return new[] { Html.E(Name(recipe?.Name, c.RecipeId)), Html.Time(c.StartedAt), ready <= ctx.Now ? "ready" : $"in {ready - ctx.Now} s" };
        })));
        body.Append("<h2>Orders</h2>").Append(Html.Table(["order", "recipe", "dishes", "pays"], state.Orders.Select(o =>
            new[] { o.Id.ToString(), Html.E(Name(content.Recipe(o.Recipe)?.Name, o.Recipe)), o.Nb.ToString(), o.Price.ToString() })));
        // The type and the reward are encoded because they carry text from the state.
        body.Append("<h2>Challenges</h2>").Append(Html.Table(["challenge", "type", "progress", "reward"], state.Challenges.Select(c =>
            new[] { c.Id.ToString(), Html.E(c.Type), $"{c.Current} / {c.Nb}", Html.E($"{c.Reward} {c.RewardType}") })));
        return Html.Page($"Player {id}", body.ToString(), session);
    }

    /// <summary>
    /// The value is an object so that numbers and text can share one helper; Html.E turns either
    /// into encoded text.
    /// </summary>
    private static string[] Row(string label, object value) => [Html.E(label), Html.E(value)];

    /// <summary>
    /// Gives "Egg (#2)", or "#2" when the content has no such entry. The result is not encoded, so
    /// callers wrap it in Html.E.
    /// </summary>
    private static string Name(LocalizedName? name, int id) => name is null ? $"#{id}" : $"{name.En} (#{id})";
}
