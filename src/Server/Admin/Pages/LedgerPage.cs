using System.Text;

namespace Yumlira.Server.Admin.Pages;

/// <summary>A player's ledger, newest first, a page at a time, optionally one currency only: "where did my coins go".</summary>
internal static class LedgerPage
{
    public const int PageSize = 50;

    public static string Render(OperatorSession session, long id, IReadOnlyList<LedgerRow> rows, IReadOnlyList<string> currencies,
        string? currency, long before)
    {
        var body = new StringBuilder($"<p><a href=\"/admin/players/{id}\">Back to player {id}</a></p>");
        body.Append($"<form method=\"get\" action=\"/admin/players/{id}/ledger\"><label>Currency <select id=\"filter\" name=\"currency\">" +
                    "<option value=\"\">all</option>" +
                    string.Concat(currencies.Select(c => $"<option{(c == currency ? " selected" : "")}>{Html.E(c)}</option>")) +
                    "</select></label> <button id=\"apply\">Show</button></form>");
        body.Append(Html.Table(["#", "time", "currency", "change", "reason"], rows.Select(r => new[]
        {
            r.Id.ToString(), Html.Time(r.At), Html.E(r.Currency), $"<span class=\"num\">{(r.Delta > 0 ? "+" : "")}{r.Delta}</span>", Html.E(r.Reason),
        }), "rows"));
        var filter = currency is null ? "" : "&currency=" + Uri.EscapeDataString(currency);
        if (before > 0) body.Append($"<a id=\"newest\" href=\"/admin/players/{id}/ledger?{filter.TrimStart('&')}\">Newest</a> ");
        if (rows.Count == PageSize) body.Append($"<a id=\"older\" href=\"/admin/players/{id}/ledger?before={rows[^1].Id}{filter}\">Older</a>");
        if (rows.Count == 0) body.Append("<p>No rows.</p>");
        return Html.Page($"Ledger of player {id}", body.ToString(), session);
    }
}
