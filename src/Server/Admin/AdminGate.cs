/*
 * Decides for each request under /admin whether it reaches the console's handlers. UseAdminGate
 * adds one middleware branch that checks in a fixed order: client address, whether an operator
 * exists, the sign-in page's own rule, the session, then the CSRF token of a POST. A request that
 * passes with a session has it stored in http.Items, where Session() finds it for the handlers;
 * one that fails ends in Refuse or a redirect to sign-in.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Yumlira.Server.Admin;

/// <summary>
/// Stands before every console page: refused (403) from addresses outside AdminAddresses, absent (404) until an
/// operator exists, sign-in first without a live session, and every POST refused (403) without its CSRF token.
/// </summary>
internal static class AdminGate
{
    public const string SessionCookie = "yumlira_admin";
    public const string SignInCookie = "yumlira_admin_signin";
    public const string SignInPath = "/admin/signin";

    public static void UseAdminGate(this WebApplication app, OperatorAccounts accounts, IReadOnlyList<IPNetwork> allowed)
    {
        // Matches whole path segments: /admin and /admin/players, but not /administrator. UseWhen
        // rejoins the main pipeline, so next leads on to the mapped routes.
        app.UseWhen(http => http.Request.Path.StartsWithSegments("/admin"), branch => branch.Use(async (http, next) =>
        {
            var ct = http.RequestAborted;
            // Console pages are for the operator's eyes only: never cached, never framed by another site.
            http.Response.Headers.CacheControl = "no-store";
            // Scripts, images and outside resources are all blocked, and only inline styles work;
            // a page that needs more must have this policy widened.
            http.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
            http.Response.Headers["X-Content-Type-Options"] = "nosniff";
            // An empty list means no address limit.
            if (allowed.Count > 0 && !allowed.Any(n => n.Contains(Normalized(http.Connection.RemoteIpAddress))))
            {
                await Refuse(http, StatusCodes.Status403Forbidden, "refusedAddress");
                return;
            }
            if (!await accounts.AnyOperatorAsync(ct))
            {
                await Refuse(http, StatusCodes.Status404NotFound, "noOperator");
                return;
            }
            var isPost = HttpMethods.IsPost(http.Request.Method);
            // A POST whose body is not a form leaves this null, so it has no token to show and
            // fails the CSRF checks below.
            var form = isPost && http.Request.HasFormContentType ? await http.Request.ReadFormAsync(ct) : null;
            // Handled before the session lookup: otherwise a signed-out visitor would be
            // redirected to this page forever.
            if (http.Request.Path.Equals(SignInPath))
            {
                // Before any session the sign-in form proves it came from this console with a cookie it set itself.
                if (isPost && !Same(http.Request.Cookies[SignInCookie], form?["csrf"]))
                {
                    await Refuse(http, StatusCodes.Status403Forbidden, "csrf");
                    return;
                }
                await next(http);
                return;
            }
            var token = http.Request.Cookies[SessionCookie];
            var session = token is null ? null : await accounts.SessionAsync(token, ct);
            if (session is null)
            {
                // A redirect would lose the posted fields, so a POST is refused and other methods
                // are sent to sign in.
                if (isPost) await Refuse(http, StatusCodes.Status403Forbidden, "signedOut");
                else http.Response.Redirect(SignInPath);
                return;
            }
            if (isPost && !Same(session.CsrfToken, form?["csrf"]))
            {
                await Refuse(http, StatusCodes.Status403Forbidden, "csrf");
                return;
            }
            http.Items[typeof(OperatorSession)] = session;
            await next(http);
        }));
    }

    /// <summary>
    /// Use only in handlers behind the gate and past sign-in. On the sign-in page nothing has been
    /// stored, and this returns null despite its type.
    /// </summary>
    public static OperatorSession Session(this HttpContext http) => (OperatorSession)http.Items[typeof(OperatorSession)]!;

    /// <summary>
    /// Without expires the cookie lasts until the browser closes, as the sign-in cookie does.
    /// </summary>
    public static CookieOptions CookieOptions(DateTimeOffset? expires = null) => new()
    {
        Path = "/admin",
        Secure = true,
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Expires = expires,
    };

    /// <summary>
    /// An empty expected value never matches; otherwise a missing cookie and an empty field could
    /// pass as equal. The comparison does not stop at the first differing byte, so its time does
    /// not show how much was right.
    /// </summary>
    private static bool Same(string? expected, string? given) =>
        !string.IsNullOrEmpty(expected) && given is not null &&
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));

    /// <summary>
    /// A dual-stack socket reports IPv4 clients as mapped IPv6 addresses, which an IPv4 network in
    /// the list would not contain, so they are turned back first.
    /// </summary>
    private static IPAddress Normalized(IPAddress? address) =>
        address is null ? IPAddress.None : address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    /// <summary>
    /// The exact reason stays on the server in http.Items; the client reads only "refused" or "not
    /// found".
    /// </summary>
    private static Task Refuse(HttpContext http, int status, string reason)
    {
        http.Items["refusal"] = "admin:" + reason;
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        return http.Response.WriteAsync(status == StatusCodes.Status404NotFound ? "not found" : "refused");
    }
}
