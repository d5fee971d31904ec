/*
 * Renders the sign-in form, with the CSRF token passed in by the caller because there is no
 * session yet to take it from, and with an error line only when error is not null.
 */
namespace Yumlira.Server.Admin.Pages;

internal static class SignInPage
{
    public static string Render(string csrf, string? error) => Html.Page("Sign in",
        (error is null ? "" : $"<p class=\"error\" id=\"error\">{Html.E(error)}</p>") +
        "<form class=\"block\" method=\"post\" action=\"/admin/signin\">" + Html.Csrf(csrf) +
        "<label>Operator <input id=\"name\" name=\"name\" autocomplete=\"username\" required></label>" +
        "<label>Password <input id=\"password\" name=\"password\" type=\"password\" autocomplete=\"current-password\" required></label>" +
        "<button id=\"signin\">Sign in</button></form>");
}
