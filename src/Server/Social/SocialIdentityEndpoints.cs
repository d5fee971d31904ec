/*
 * Maps the sign-in, token lookup and sign-out routes onto SocialIdentity and turns its outcomes
 * into JSON replies. A failed sign-in goes through Refusal, which picks the HTTP status and
 * reason; Refusal and the handlers' own failures end in Error, which counts the refusal and builds
 * the body. The account and friend mappings receive the same route group, so their routes share
 * its prefix.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Social;

/// <summary>The social identity service's calls under /social: sign in, who am I, sign out (the account's own in <see cref="SocialAccountEndpoints"/>, friends in <see cref="SocialFriendEndpoints"/>).</summary>
public static class SocialIdentityEndpoints
{
    public static void MapSocialIdentity(this IEndpointRouteBuilder app, SocialIdentity identity, RefusalCounter refusals)
    {
        var social = app.MapGroup("/social");

        social.MapPost("/signin", async (HttpContext http) =>
        {
            // The reader hands back a null form when it has none to give, and the call then ends
            // before SocialIdentity is asked.
            var (form, _) = await SignedFormReader.ReadFormAsync(http.Request);
            if (form is null) return Error(http, refusals, StatusCodes.Status400BadRequest, "malformed");
            var address = identity.AddressKey(http.Connection.RemoteIpAddress);
            // The handler checks no field itself: the returned status decides the answer.
            // RequestAborted cancels the work when the client disconnects.
            var result = await identity.SignInAsync(form["name"], form["password"], form["deviceId"], address, http.RequestAborted);
            if (result.Status != SignInStatus.SignedIn) return Refusal(http, refusals, result.Status, result.RetryAfterSeconds);
            // Account! relies on a SignedIn result carrying an account, so this must stay below
            // the status check.
            return Results.Json(new SignInReply(result.Account!.UserId, result.AccessToken, result.Account.Name, result.ExpiresAt),
                SocialJson.Default.SignInReply);
        });

        social.MapGet("/me", async (HttpContext http) =>
        {
            var account = await AccountAsync(http, identity);
            if (account is null) return Error(http, refusals, StatusCodes.Status401Unauthorized, "badToken");
            return Results.Json(new SocialUser(account.UserId, account.Name), SocialJson.Default.SocialUser);
        });

        social.MapPost("/signout", async (HttpContext http) =>
        {
            var token = BearerToken(http);
            // The token is looked up first because the sign-out below returns nothing to judge by;
            // without this, an expired or unknown token would be answered "ok".
            if (token is null || await identity.AccountOfTokenAsync(token, http.RequestAborted) is null)
                return Error(http, refusals, StatusCodes.Status401Unauthorized, "badToken");
            await identity.SignOutAsync(token, http.RequestAborted);
            return Results.Json(new OkReply("ok"), SocialJson.Default.OkReply);
        });

        social.MapSocialAccount(identity, refusals);
        social.MapSocialFriends(identity, refusals);
    }

    /// <summary>The answer to a refused call: its status, its reason, and when to come back where that is known.</summary>
    internal static IResult Refusal(HttpContext http, RefusalCounter refusals, SignInStatus status, int retryAfterSeconds = 0)
    {
        // Retry-After is set before the result writes the response, while headers can still
        // change. The minimum of 1 turns the default 0 into "1", so a client is not told to retry
        // at once.
        if (status is SignInStatus.TooManyAttempts or SignInStatus.Busy)
            http.Response.Headers.RetryAfter = Math.Max(1, retryAfterSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A status without its own arm falls to 400 "malformed", so a new SignInStatus needs an
        // arm here to be told apart.
        return status switch
        {
            SignInStatus.TooManyAttempts => Error(http, refusals, StatusCodes.Status429TooManyRequests, "tooManyAttempts"),
            SignInStatus.Busy => Error(http, refusals, StatusCodes.Status429TooManyRequests, "busy"),
            SignInStatus.WrongPassword => Error(http, refusals, StatusCodes.Status401Unauthorized, "wrongPassword"),
            SignInStatus.BadToken => Error(http, refusals, StatusCodes.Status401Unauthorized, "badToken"),
            SignInStatus.WeakPassword => Error(http, refusals, StatusCodes.Status400BadRequest, "weakPassword"),
            SignInStatus.NameTaken => Error(http, refusals, StatusCodes.Status409Conflict, "nameTaken"),
            SignInStatus.ThisDevice => Error(http, refusals, StatusCodes.Status400BadRequest, "thisDevice"),
            SignInStatus.UnknownDevice => Error(http, refusals, StatusCodes.Status404NotFound, "unknownDevice"),
            _ => Error(http, refusals, StatusCodes.Status400BadRequest, "malformed"),
        };
    }

    /// <summary>
    /// Null covers both a missing or unusable header and a token without an account, so the caller
    /// answers both alike.
    /// </summary>
    private static async Task<SocialAccount?> AccountAsync(HttpContext http, SocialIdentity identity)
    {
        var token = BearerToken(http);
        return token is null ? null : await identity.AccountOfTokenAsync(token, http.RequestAborted);
    }

    internal static string? BearerToken(HttpContext http)
    {
        // A missing header becomes an empty string, which fails the prefix test and gives null.
        var header = http.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        var token = header["Bearer ".Length..].Trim();
        // The length is taken after trimming: "bearer  abc " gives "abc", 128 characters pass, and
        // 0 or 129 give null before any lookup.
        return token.Length is > 0 and <= 128 ? token : null;
    }

    internal static IResult Error(HttpContext http, RefusalCounter refusals, int status, string reason)
    {
        // The counter is chosen by status alone: "weakPassword" is a 400 and counts as Malformed,
        // while 401, 404 and 409 count as SocialSignIn.
        var counted = status == StatusCodes.Status429TooManyRequests ? RefusalReason.RateLimited
            : status == StatusCodes.Status400BadRequest ? RefusalReason.Malformed
            : RefusalReason.SocialSignIn;
        refusals.Add(counted);
        // Items lives as long as the request, so code running later in the same request can read
        // the reason.
        http.Items["refusal"] = reason;
        return Results.Json(new ErrorReply(reason), SocialJson.Default.ErrorReply, statusCode: status);
    }
}
