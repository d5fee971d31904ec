/*
 * Builds the console's landing page as one HTML string. Render appends the notice, the search
 * form, the active player count, one chart per metric series and the refusal table to a
 * StringBuilder, then gives the body to Html.Page for the frame. Html.Page inserts that body as it
 * stands, so text that comes from data is encoded here while it is appended.
 */
using System.Text;
using Yumlira.Server.Metrics;

namespace Yumlira.Server.Admin.Pages;

/// <summary>The console's front page: find a player, the refusals since start, and the last hour in small charts.</summary>
internal static class HomePage
{
    public static string Render(OperatorSession session, IReadOnlyDictionary<string, long> refusals, MetricHistory history, int activePlayers, string? notice)
    {
        var body = new StringBuilder();
        if (notice != null) body.Append($"<p class=\"notice\" id=\"notice\">{Html.E(notice)}</p>");
        body.Append("<form method=\"get\" action=\"/admin/players\"><label>Find a player " +
                    "<input id=\"query\" name=\"q\" size=\"40\" placeholder=\"player id, device id, social name or social id\" required></label> " +
                    "<button id=\"find\">Find</button></form>");
        body.Append($"<h2>Now</h2><p>Active players (distinct devices, last 5 minutes): <b id=\"active\">{activePlayers}</b></p>");
        body.Append("<h2>The last hour, per minute</h2><div class=\"charts\">");
        // The index ties a name to its numbers, so LastHour must count series in the same order as
        // MetricHistory.Series.
        for (var series = 0; series < MetricHistory.Series.Length; series++)
            body.Append(Chart(MetricHistory.Series[series], history.LastHour(series)));
        body.Append("</div><h2>Refused requests since start, by reason</h2>");
        var refused = refusals.Where(r => r.Value > 0).ToList();
        if (refused.Count == 0) body.Append("<p id=\"refusals\">None since start.</p>");
        else body.Append(Html.Table(["reason", "count"], refused.Select(r => new[] { Html.E(r.Key), $"<span class=\"num\">{r.Value}</span>" }), "refusals"));
        return Html.Page("Players", body.ToString(), session);
    }

    /// <summary>Sixty bars, one per minute, scaled to the busiest minute; the total is in the caption.</summary>
    private static string Chart(string name, long[] perMinute)
    {
        const int width = 300, height = 60;
        // The floor of 1 keeps an hour of zeros from dividing by zero. Max throws on an empty
        // array, so perMinute needs at least one value.
        var max = Math.Max(1, perMinute.Max());
        var bar = (double)width / perMinute.Length;
        var svg = new StringBuilder($"<figure class=\"chart\"><svg width=\"{width}\" height=\"{height}\" role=\"img\" aria-label=\"{Html.E(name)}\">");
        for (var i = 0; i < perMinute.Length; i++)
        {
            // With a busiest minute of 40, a minute of 10 gets 60 * 10 / 40 = 15 pixels and starts
            // at y = 45, because SVG counts y downwards from the top.
            var h = Math.Round(height * perMinute[i] / (double)max, 1);
            svg.Append($"<rect x=\"{i * bar:0.#}\" y=\"{height - h:0.#}\" width=\"{bar - 1:0.#}\" height=\"{h:0.#}\" fill=\"#d9793f\"><title>{perMinute[i]}</title></rect>");
        }
        return svg.Append("</svg><div class=\"axis\"><span>60 min ago</span><span>now</span></div>").Append($"<figcaption>{Html.E(name)}: <b>{perMinute.Sum()}</b> this hour, busiest minute {perMinute.Max()}</figcaption></figure>").ToString();
    }
}
