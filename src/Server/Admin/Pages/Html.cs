/*
 * Supplies the markup that the console pages share, as strings and without any state. A page
 * builds its body with E, Time, Csrf and Table, then passes it to Page, which adds the head, the
 * styles, the navigation and the heading. Titles, header cells and ids are encoded here, but the
 * body given to Page and the cells given to Table go in as markup, so their callers must encode
 * data with E first.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace Yumlira.Server.Admin.Pages;

/// <summary>The console's page frame and the few pieces every page uses. Everything that comes from data is encoded.</summary>
internal static class Html
{
    /// <summary>
    /// Null becomes an empty string. Quotes are escaped too, so the result fits inside a
    /// double-quoted attribute as well as between tags.
    /// </summary>
    public static string E(object? value) => HtmlEncoder.Default.Encode(value?.ToString() ?? "");

    /// <summary>
    /// Takes seconds, not milliseconds: 0 gives "1970-01-01 00:00:00 UTC".
    /// </summary>
    public static string Time(long unixSeconds) => DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss") + " UTC";

    /// <summary>The hidden field every form of a signed-in operator carries.</summary>
    public static string Csrf(string token) => $"<input type=\"hidden\" name=\"csrf\" value=\"{E(token)}\">";

    /// <summary>
    /// Without a session the navigation and the sign-out form are left out, which is how the
    /// sign-in page is drawn.
    /// </summary>
    public static string Page(string title, string body, OperatorSession? session = null)
    {
        var page = new StringBuilder();
        page.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">");
        page.Append($"<title>{E(title)} · Yumlira operator console</title><style>{Style}</style></head><body>");
        page.Append("<header><a class=\"brand\" href=\"/admin\">Yumlira operator console</a>");
        if (session != null)
            page.Append($"<nav><a href=\"/admin\">Players</a><a href=\"/admin/content\">Content</a>" +
                        $"<form method=\"post\" action=\"/admin/signout\">{Csrf(session.CsrfToken)}<span id=\"operator\">{E(session.OperatorName)}</span>" +
                        "<button id=\"signout\">Sign out</button></form></nav>");
        page.Append($"</header><main><h1>{E(title)}</h1>{body}</main></body></html>");
        return page.ToString();
    }

    /// <summary>
    /// Cells may hold markup, such as the spans that align numbers, so they are not encoded here;
    /// headers are.
    /// </summary>
    public static string Table(IEnumerable<string> headers, IEnumerable<IEnumerable<string>> rows, string? id = null)
    {
        var table = new StringBuilder(id is null ? "<table>" : $"<table id=\"{E(id)}\">");
        // The headers are walked twice, once to look for a label and once to write them, so they
        // are put in a list first.
        var heads = headers.ToList();
        // A table of labelled values needs no header row.
        if (heads.Any(h => h.Length > 0)) table.Append("<tr>").AppendJoin("", heads.Select(h => $"<th>{E(h)}</th>")).Append("</tr>");
        // Rows are walked once, from first to last. LedgerPage relies on this, because its row
        // lambda updates a running balance as each row is drawn.
        foreach (var row in rows) table.Append("<tr>").AppendJoin("", row.Select(cell => $"<td>{cell}</td>")).Append("</tr>");
        return table.Append("</table>").ToString();
    }

    private const string Style = """
        body{font-family:system-ui,sans-serif;margin:0;background:#fdf8f2;color:#3a2a1a}
        header{display:flex;justify-content:space-between;align-items:center;background:#b4542c;color:#fff;padding:.6em 1.2em}
        header a{color:#fff;text-decoration:none;margin-right:1em}.brand{font-weight:bold}
        nav form{display:inline}nav span{margin:0 .6em}
        main{padding:1em 1.5em;max-width:1100px}
        table{border-collapse:collapse;margin:.6em 0 1.2em}td,th{border:1px solid #e0cdb8;padding:.25em .6em;text-align:left}
        th{background:#f3e4d3}.num{text-align:right}
        .notice{background:#e6f4e0;border:1px solid #9c6;padding:.5em}.error{background:#fbe3dd;border:1px solid #d77;padding:.5em}
        form.block label{display:block;margin:.4em 0}input,select,button{font:inherit;padding:.2em .4em}
        .charts{display:flex;flex-wrap:wrap;gap:1.2em}.chart{margin:0;width:300px;background:#fff;border:1px solid #e0cdb8;padding:.4em}
        .chart svg{border-bottom:1px solid #e0cdb8}figcaption{font-size:.9em}
        .axis{display:flex;justify-content:space-between;font-size:.75em;color:#8a7560}
        """;
}
