/*
 * Serves the public pages that share links open: a fixed welcome page and one landing route per
 * link kind. A landing passes its gates in order, first the shape of the parameters, then the
 * visitor's rate limit, the signature and the age, and the first one that fails ends in a refusal
 * page. A link that passes them runs as one unit of work, which finds the target player, looks for
 * a repeat visit and the daily cap, then adds a pending gift to the player's state and a visit to
 * the unit.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Yumlira.Protocol;
using Yumlira.Server.Protocol;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Api;

/// <summary>
/// Where published share links land. A link is trusted only with a valid signature and an age of at most
/// a week; each visitor counts once per link kind, target and day, and a target earns a bounded number a day.
/// </summary>
public static class ShareLinkEndpoints
{
    public static void MapShareLinks(this IEndpointRouteBuilder app, GameServices services)
    {
        // The game's own link (shared with the invitation) lands on a welcome page.
        app.MapGet(services.Links.CanvasPath, () => Html("Welcome to Yumlira Cooking! A friend invited you to cook with them.", StatusCodes.Status200OK));
        // The loop variable is fresh for each pass, so each route's handler keeps the kind it was
        // mapped for.
        foreach (var kind in ShareLink.Kinds)
        {
            var path = services.Links.CanvasPath + ShareLink.Area + kind;
            // Routing ignores the trailing slash, so this one route serves ".../linkBonus/?target=..." too.
            app.MapGet(path, (Func<HttpContext, Task<IResult>>)(http => LandAsync(http, services, kind)));
        }
    }

    private static async Task<IResult> LandAsync(HttpContext http, GameServices services, string kind)
    {
        var query = http.Request.Query;
        // Gives null when the parameter is absent or repeated, so "?target=a&target=b" is refused
        // as malformed, while a parameter present without a value gives "".
        string? Param(string name) => query[name].Count == 1 ? query[name][0] ?? "" : null;
        var target = Param(ShareLink.TargetParameter);
        var ts = Param(ShareLink.TimeParameter);
        var vh = Param(ShareLink.SignatureParameter);
        // A kind that names no ingredient gets "" instead of null: it passes the null check below,
        // and the signature is checked over an empty ingredient.
        string? ingredient = ShareLink.NamesIngredient(kind) ? Param(ShareLink.IngredientParameter) : "";
        // NumberStyles.None admits digits only, so "-5" or " 5" is refused and the time cannot be
        // negative. Parsing the ingredient here is also what lets the later int.Parse succeed.
        if (target is null || ts is null || vh is null || ingredient is null || target.Length > 64 || vh.Length > 64
            || (target.Length > 0 && !DeviceIds.IsWellFormed(target))
            || !long.TryParse(ts, NumberStyles.None, CultureInfo.InvariantCulture, out var sentAt)
            || (ShareLink.NamesIngredient(kind) && !int.TryParse(ingredient, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            return Page(http, services, RefusalReason.Malformed, "This link is not a Yumlira Cooking link.");

        // The same digest keys the rate limit and the recorded visit, so people behind one address
        // count as one visitor, and requests with no known address share one key.
        var visitor = Md5Hex.Of("visitor:" + (http.Connection.RemoteIpAddress ?? IPAddress.None));
        if (!(await services.VisitorLimiter.TakeAsync(visitor, http.RequestAborted)).Allowed)
            return Page(http, services, RefusalReason.RateLimited, "Too many visits, try again in a moment.");
        if (!services.Links.IsSigned(target, ingredient, ts, vh))
            return Page(http, services, RefusalReason.BadLink, "This link is not a Yumlira Cooking link.");

        var rules = services.Content.Rules;
        var now = services.Time.GetUtcNow();
        // A negative age means the link is dated ahead of this server's clock: a link 100 seconds
        // ahead gives -100 and passes only if the allowed skew is at least 100.
        var age = now.ToUnixTimeSeconds() - sentAt;
        if (age > rules.LinkMaxAgeSeconds || age < -rules.LinkFutureSkewSeconds)
            return Page(http, services, RefusalReason.ExpiredLink, "This link has expired.");

        var outcome = await services.Runner.RunAsync<string>(null!, async unit =>
        {
            var player = await unit.ByFbIdAsync(target);
            if (player is null) return "Welcome to Yumlira Cooking!";
            // The day is the UTC date of the moment already used for the age, so a visitor can
            // count again after midnight UTC.
            var visit = new LinkVisit(kind, player.Id, visitor, now.UtcDateTime.ToString("yyyy-MM-dd"));
            if (await unit.Store.VisitExistsAsync(visit, unit.Cancellation))
                return "Thanks! Your visit was already counted today.";
            // The cap is per kind, target and day. With a limit of 10, the tenth visit finds 9
            // recorded and earns a gift; the next finds 10 and earns none.
            if (await unit.Store.CountVisitsAsync(kind, player.Id, visit.Day, unit.Cancellation) >= rules.LinkVisitsPerTargetPerDay)
                return "Thanks for visiting! Your friend has had all of today's gifts.";
            if (ShareLink.NamesIngredient(kind))
            {
                var id = int.Parse(ingredient, CultureInfo.InvariantCulture);
                if (services.Content.Ingredient(id) is null) return "Welcome to Yumlira Cooking!";
                player.State.PendingHelps.Add(id);
            }
            else
            {
                player.State.PendingLinkBonuses++;
            }
            // Added only once a gift has been given, so the early returns above use up neither the
            // visitor's turn nor the target's daily allowance.
            unit.Extra.Visits.Add(visit);
            return "Thanks! Your friend has received a gift in Yumlira Cooking.";
        }, http.RequestAborted);
        return Html(outcome, StatusCodes.Status200OK);
    }

    /// <summary>
    /// Counts the refusal and leaves its name on the request before answering. A bad signature and
    /// an expired link both take the default status, 403.
    /// </summary>
    private static IResult Page(HttpContext http, GameServices services, RefusalReason reason, string message)
    {
        services.Refusals.Add(reason);
        http.Items["refusal"] = RefusalCounter.ToName(reason);
        var status = reason switch
        {
            RefusalReason.RateLimited => StatusCodes.Status429TooManyRequests,
            RefusalReason.Malformed => StatusCodes.Status400BadRequest,
            _ => StatusCodes.Status403Forbidden,
        };
        return Html(message, status);
    }

    /// <summary>
    /// The message is encoded, so it must be plain text: markup in it would show up literally on
    /// the page.
    /// </summary>
    private static IResult Html(string message, int status) => Results.Content(
        "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Yumlira Cooking</title></head>" +
        "<body style=\"font-family:sans-serif;background:#fff4e6;text-align:center;padding-top:4em\">" +
        "<h1>Yumlira Cooking</h1><p>" + WebUtility.HtmlEncode(message) + "</p></body></html>",
        "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);
}
