/*
 * Renders one page of a player's ledger, with a currency filter and links for paging. The rows
 * arrive already selected and sorted, newest first. The "balance after" column is not stored in
 * them: it is worked out backwards from newestBalance while the table is drawn. Paging goes by row
 * id, with the last id shown passed on as "before".
 */
using System.Text;
using Yumlira.Server.Catalog;

namespace Yumlira.Server.Admin.Pages;

/// <summary>A player's ledger, newest first, a page at a time, optionally one currency only: "where did my coins go".</summary>
internal static class LedgerPage
{
    /// <summary>
    /// Render takes a full page as the sign that older rows may exist, so the rows must be fetched
    /// with this same limit.
    /// </summary>
    public const int PageSize = 50;

    public static string Render(OperatorSession session, long id, IReadOnlyList<LedgerRow> rows, IReadOnlyList<string> currencies,
        string? currency, long before, long? newestBalance, GameContent content)
    {
        var body = new StringBuilder($"<p><a href=\"/admin/players/{id}\">Back to player {id}</a></p>");
        body.Append($"<form method=\"get\" action=\"/admin/players/{id}/ledger\"><label>Currency <select id=\"filter\" name=\"currency\">" +
                    "<option value=\"\">all</option>" +
                    string.Concat(currencies.Select(c =>
                        $"<option value=\"{Html.E(c)}\"{(c == currency ? " selected" : "")}>{Html.E(Named(c, content))}</option>")) +
                    "</select></label> <button id=\"apply\">Show</button></form>");
        // Holds the balance after the row about to be drawn; null leaves out both the column and
        // its header.
        var balance = newestBalance;
        var headers = new List<string> { "#", "time", "currency", "change" };
        if (balance != null) headers.Add("balance after");
        headers.Add("reason");
        body.Append(Html.Table(headers, rows.Select(r =>
        {
            var cells = new List<string> { r.Id.ToString(), Html.Time(r.At), Html.E(Named(r.Currency, content)), $"<span class=\"num\">{(r.Delta > 0 ? "+" : "")}{r.Delta}</span>" };
            if (balance is { } after)
            {
                cells.Add($"<span class=\"num balance\">{after}</span>");
                // Taking away a row's change gives the balance after the next older row: 120 after
                // a change of +20 means 100 below it. This holds only if no row of that balance is
                // skipped.
                balance = after - r.Delta;
            }
            cells.Add(Html.E(r.Reason));
            return cells;
        }), "rows"));
        // The leading "&" lets the filter follow "before="; the Newest link has nothing before it
        // and trims the "&" off.
        var filter = currency is null ? "" : "&currency=" + Uri.EscapeDataString(currency);
        if (before > 0) body.Append($"<a id=\"newest\" href=\"/admin/players/{id}/ledger?{filter.TrimStart('&')}\">Newest</a> ");
        // When exactly 50 rows remain, the link still appears and leads to a page saying "No
        // rows."
        if (rows.Count == PageSize) body.Append($"<a id=\"older\" href=\"/admin/players/{id}/ledger?before={rows[^1].Id}{filter}\">Older</a>");
        if (rows.Count == 0) body.Append("<p>No rows.</p>");
        return Html.Page($"Ledger of player {id}", body.ToString(), session);
    }

    /// <summary>A stock's ledger name with the thing it counts ("ingredient:2" is "ingredient:2 (Egg)").</summary>
    private static string Named(string currency, GameContent content)
    {
        // "ingredient:2" splits into the kind "ingredient" and the id 2. A name with no colon, no
        // number after it, an unknown kind or an id missing from the content is returned
        // unchanged.
        var colon = currency.IndexOf(':');
        if (colon < 0 || !int.TryParse(currency[(colon + 1)..], out var id)) return currency;
        var name = currency[..colon] switch
        {
            "ingredient" => content.Ingredient(id)?.Name.En,
            "recipe" => content.Recipe(id)?.Name.En,
            _ => null,
        };
        return name is null ? currency : $"{currency} ({name})";
    }
}
