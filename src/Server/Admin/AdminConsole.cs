/*
 * Serves the operator pages under /admin and takes their form posts. MapAdminConsole installs the
 * gate and then maps the routes, so outside the sign-in page a handler can count on a live session
 * in http.Session() and, for a POST, on a CSRF token already checked. Handlers read through
 * services.Store and accounts.Store, then render a page or redirect, passing short messages along
 * in the query as notice or error. Balance changes go through OperatorGrant. The sign-in limiter,
 * session length and fingerprint task are made once at mapping and captured by the handlers.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Yumlira.Server.Admin.Pages;
using Yumlira.Server.Api;
using Yumlira.Server.Limits;
using Yumlira.Server.Metrics;
using Yumlira.Server.Players;

namespace Yumlira.Server.Admin;

/// <summary>
/// The operator console under /admin: server-rendered pages behind the gate (<see cref="AdminGate"/>). Every action an
/// operator takes is logged with their name.
/// </summary>
public static class AdminConsole
{
    public static void MapAdminConsole(this WebApplication app, GameServices services, OperatorAccounts accounts, GameMetrics metrics,
        string contentFolder, ILogger log)
    {
        app.UseAdminGate(accounts, services.Options.AdminNetworks());
        var signIns = new RateLimiter(services.Limits, "operator-signin", new(10, 1 / 60.0));
        // Read beside the start rather than in its path (it reads every content file again), but at start:
        // the page describes the files the game loaded, not what the folder holds when an operator looks.
        var fingerprint = Task.Run(() => ContentFingerprint(contentFolder));
        // Sets only the cookie's expiry. The stored session ends by the sessionLife given to
        // OperatorAccounts, and that one decides: once its row has expired, a cookie still held
        // leads back to sign-in.
        var sessionLife = TimeSpan.FromHours(services.Options.AdminSessionHours);

        app.MapGet(AdminGate.SignInPath, (HttpContext http) =>
        {
            // The same token goes into the cookie and the form; the gate lets the sign-in POST
            // through only when the two match.
            var csrf = OperatorAccounts.RandomToken();
            http.Response.Cookies.Append(AdminGate.SignInCookie, csrf, AdminGate.CookieOptions());
            return Page(SignInPage.Render(csrf, null));
        });

        app.MapPost(AdminGate.SignInPath, async (HttpContext http) =>
        {
            // The gate has already read this form; ASP.NET Core keeps the parsed result on the
            // request, so this second read gets the same fields.
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            var name = form["name"].ToString();
            // Already matched against the cookie by the gate. The error pages below render it
            // again because the browser still holds that cookie; a new token would need a new
            // cookie with it.
            var csrf = form["csrf"].ToString();
            var address = ClientAddress.Key(http.Connection.RemoteIpAddress, services.Options.AddressPrefixLengthIPv6);
            // Taken before the password is looked at, so right and wrong passwords alike use up an
            // attempt and a refused one costs no hashing.
            if (!(await signIns.TakeAsync(address, http.RequestAborted)).Allowed)
            {
                log.LogWarning("Operator sign-in attempts from {Address} slowed down", http.Connection.RemoteIpAddress);
                return Page(SignInPage.Render(csrf, "Too many attempts: wait a minute."), StatusCodes.Status429TooManyRequests);
            }
            // Hashed in a turn of the server's password work, beside the social sign-ins: a burst cannot take every processor.
            var (ran, signedIn) = await services.Social.PasswordWork.TryRunAsync<(string Name, string Token)?>(
                async () => await accounts.SignInAsync(name, form["password"].ToString(), http.RequestAborted), http.RequestAborted);
            // The password was not checked at all here, so the answer is to retry, not that the
            // password is wrong.
            if (!ran)
            {
                http.Response.Headers.RetryAfter = "1";
                return Page(SignInPage.Render(csrf, "The server is busy: try again in a moment."), StatusCodes.Status429TooManyRequests);
            }
            // Null covers a malformed name, an unknown one, an overlong password and a wrong one;
            // the page gives the same message for all four.
            if (signedIn is not { } done)
            {
                // The name is raw form input here, hence OneLine; after a success the log uses the
                // stored name instead.
                log.LogWarning("Operator sign-in refused for {Operator}", OneLine(name));
                return Page(SignInPage.Render(csrf, "Wrong operator name or password."), StatusCodes.Status401Unauthorized);
            }
            http.Response.Cookies.Append(AdminGate.SessionCookie, done.Token, AdminGate.CookieOptions(services.Time.GetUtcNow() + sessionLife));
            // A browser drops a cookie only when the path matches the one it was set with, so
            // deletion passes the same CookieOptions.
            http.Response.Cookies.Delete(AdminGate.SignInCookie, AdminGate.CookieOptions());
            log.LogInformation("Operator {Operator} signed in", done.Name);
            return Results.Redirect("/admin");
        });

        app.MapPost("/admin/signout", async (HttpContext http) =>
        {
            // The cookie cannot be null: the gate found a live session by it. The stored session
            // ends before the cookie goes, so if the store fails the operator is still signed in
            // and can try again.
            await accounts.SignOutAsync(http.Request.Cookies[AdminGate.SessionCookie]!, http.RequestAborted);
            http.Response.Cookies.Delete(AdminGate.SessionCookie, AdminGate.CookieOptions());
            log.LogInformation("Operator {Operator} signed out", http.Session().OperatorName);
            return Results.Redirect(AdminGate.SignInPath);
        });

        app.MapGet("/admin", (HttpContext http, string? notice) =>
            Page(HomePage.Render(http.Session(), services.Refusals.Snapshot(), metrics.History, metrics.Active.Count(), notice)));

        app.MapGet("/admin/players", async (HttpContext http, string? q) =>
        {
            var found = await PlayerLookup.FindAsync(q ?? "", services.Store, accounts.Store, http.RequestAborted);
            // Logged before the branches, so a search is recorded with its matches whether it
            // found none, one or several.
            log.LogInformation("Operator {Operator} looked up a player: found {Players}", http.Session().OperatorName,
                found.Count == 0 ? "none" : string.Join(", ", found.Select(f => $"{f.PlayerId} by {f.By}")));
            if (found.Count == 1) return Results.Redirect($"/admin/players/{found[0].PlayerId}");
            if (found.Count == 0) return Results.Redirect("/admin?notice=" + Uri.EscapeDataString("No player matches that."));
            // Table cells are markup, as the link shows, so text such as f.By has to go through
            // Html.E first.
            return Page(Html.Page("Players found", Html.Table(["player", "found by"],
                found.Select(f => new[] { $"<a href=\"/admin/players/{f.PlayerId}\">{f.PlayerId}</a>", Html.E(f.By) })), http.Session()));
        });

        app.MapGet("/admin/players/{id:long}", async (HttpContext http, long id, string? notice, string? error) =>
        {
            var row = await services.Store.FindByIdAsync(id, http.RequestAborted);
            if (row is null) return Results.NotFound("no such player");
            log.LogInformation("Operator {Operator} viewed player {PlayerId}", http.Session().OperatorName, id);
            var devices = await accounts.Store.DevicesOfAsync(id, http.RequestAborted);
            return Page(PlayerPage.Render(http.Session(), id, PlayerJson.Read(row.State), services.NewRuleContext(), devices, notice, error));
        });

        app.MapGet("/admin/players/{id:long}/ledger", async (HttpContext http, long id, string? currency, long? before) =>
        {
            // Only the player's existence matters here; without this check an unknown id would
            // show as an empty ledger.
            if (await services.Store.FindByIdAsync(id, http.RequestAborted) is null) return Results.NotFound("no such player");
            // A filter form sent with nothing chosen gives an empty string, which means all
            // currencies, as a missing value does.
            currency = string.IsNullOrEmpty(currency) ? null : currency;
            log.LogInformation("Operator {Operator} read the ledger of player {PlayerId}", http.Session().OperatorName, id);
            // A missing or negative before becomes 0, which the store reads as "from the newest
            // row".
            var rows = await accounts.Store.LedgerPageAsync(id, currency, Math.Max(0, before ?? 0), LedgerPage.PageSize, http.RequestAborted);
            var currencies = await accounts.Store.LedgerCurrenciesAsync(id, http.RequestAborted);
            // One currency shown: the balance after each row, counted down from the newest row's.
            long? balance = currency is null || rows.Count == 0 ? null
                : await accounts.Store.LedgerBalanceAsync(id, currency, rows[0].Id, http.RequestAborted);
            return Page(LedgerPage.Render(http.Session(), id, rows, currencies, currency, before ?? 0, balance, services.Content));
        });

        app.MapPost("/admin/players/{id:long}/grant", async (HttpContext http, long id) =>
        {
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            var session = http.Session();
            var back = $"/admin/players/{id}";
            // Nothing is written until the whole form passes. The sign of delta sets the
            // direction: 50 grants, -50 takes back.
            var fault = OperatorGrant.Check(form["currency"], form["amount"], form["reason"], out var currency, out var delta, out var reason);
            if (fault != null) return Results.Redirect(back + "?error=" + Uri.EscapeDataString(fault));
            // The operator's name is put in front after the length check, so the ledger text, such
            // as "operator anna: lost order", can be longer than OperatorGrant.MaxReason.
            var outcome = await OperatorGrant.ApplyAsync(services, id, currency, delta, $"operator {session.OperatorName}: {reason}", http.RequestAborted);
            if (outcome == OperatorGrant.Outcome.NoSuchPlayer) return Results.NotFound("no such player");
            if (outcome == OperatorGrant.Outcome.NotEnough)
                return Results.Redirect(back + "?error=" + Uri.EscapeDataString($"The player holds less {currency.LedgerName} than that: nothing was taken."));
            // Reached only on Outcome.Done, so refused changes leave no line claiming a change.
            log.LogInformation("Operator {Operator} changed the {Currency} of player {PlayerId} by {Delta}: {Reason}",
                session.OperatorName, currency.LedgerName, id, delta, reason);
            // The redirect keeps a page reload from sending the grant again. Only a positive delta
            // needs its sign added: 50 shows as "+50", -50 brings its own.
            return Results.Redirect(back + "?notice=" + Uri.EscapeDataString($"{(delta > 0 ? "+" : "")}{delta} {currency.LedgerName} written to the ledger."));
        });

        // Waits if the digest is not finished yet. If reading the files failed, the exception
        // comes out here, when the page is opened, and not at start.
        app.MapGet("/admin/content", (HttpContext http) =>
            Page(ContentPage.Render(http.Session(), services.Content, contentFolder, fingerprint.GetAwaiter().GetResult())));
    }

    private static IResult Page(string html, int status = StatusCodes.Status200OK) =>
        Results.Content(html, "text/html; charset=utf-8", statusCode: status);

    /// <summary>
    /// Control characters go first and the cut comes after, so up to 64 kept characters remain; a
    /// line break in a typed name cannot start a new log line.
    /// </summary>
    private static string OneLine(string text) => new(text.Where(c => !char.IsControl(c)).Take(64).ToArray());

    /// <summary>A short digest of the content files, to tell at a glance whether two instances run the same content.</summary>
    private static string ContentFingerprint(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The digest depends on the order of the files and GetFiles promises none, so they are
        // sorted by ordinal comparison, which is the same under any culture.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            // The bare name is hashed, not the path: renaming a file changes the digest, while the
            // same files in another folder give the same one.
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file)));
            sha.AppendData(File.ReadAllBytes(file));
        }
        // 12 hex digits are the first 6 bytes of the hash: enough to compare by eye, not a full
        // integrity check.
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..12];
    }
}
