/*
 * Maps the friends routes onto SocialIdentity's friend methods. Handler wraps each route, and
 * WithAccountAsync turns the bearer token into an account before the route's own lambda runs; the
 * POST routes come through WithFormAsync, which also reads the form. Answer then translates the
 * outcome word into a status and JSON body, so a new word in SocialIdentity becomes a 400 unless
 * it gets a case there. No body is written until Handler executes the returned result.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Social;

/// <summary>The friends calls under /social/friends: the list, requests by name, answers, share links.</summary>
public static class SocialFriendEndpoints
{
    public static void MapSocialFriends(this RouteGroupBuilder social, SocialIdentity identity, RefusalCounter refusals)
    {
        social.MapGet("/friends", Handler(http => WithAccountAsync(http, identity, refusals, async account =>
            People(await identity.FriendsOfAsync(account.UserId, http.RequestAborted)))));

        // Lists requests sent to the caller, not those the caller sent, up to
        // SocialIdentity.MaxListed.
        social.MapGet("/friends/requests", Handler(http => WithAccountAsync(http, identity, refusals, async account =>
            Results.Json(new FriendRequestsReply(Users(await identity.FriendRequestsOfAsync(account.UserId, http.RequestAborted))),
                SocialJson.Default.FriendRequestsReply))));

        social.MapPost("/friends/request", Handler(http => WithFormAsync(http, identity, refusals, async (account, form) =>
        {
            // When the other account had already asked, the two become friends at once and the
            // outcome is "friends"; only a request really added spends the hourly allowance.
            var (outcome, retryAfter) = await identity.RequestFriendAsync(account, form["name"], http.RequestAborted);
            // Above zero only when that allowance refused. The header has to be set before the
            // result is executed, as headers cannot change once the body starts.
            if (retryAfter > 0) http.Response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return Answer(http, refusals, outcome);
        })));

        social.MapPost("/friends/accept", Handler(http => WithFormAsync(http, identity, refusals, async (account, form) =>
            Answer(http, refusals, await identity.AcceptFriendAsync(account, form["userId"], http.RequestAborted)))));

        social.MapPost("/friends/decline", Handler(http => WithFormAsync(http, identity, refusals, async (account, form) =>
        {
            // Gives no outcome: a missing id or one over 32 characters is skipped, and the caller
            // still reads "ok".
            await identity.DeclineFriendAsync(account, form["userId"], http.RequestAborted);
            return Answer(http, refusals, "ok");
        })));

        social.MapPost("/friends/remove", Handler(http => WithFormAsync(http, identity, refusals, async (account, form) =>
        {
            // Ends the friendship for the pair under the same id rule as declining.
            await identity.RemoveFriendAsync(account, form["userId"], http.RequestAborted);
            return Answer(http, refusals, "ok");
        })));

        // Makes the two friends without asking the sharer, since the signed link stands for
        // consent. A missing ingredient is checked as an empty one, but a missing target, ts or vh
        // gives "badLink" and so 403; opening one's own link gives "self" and so 400.
        social.MapPost("/friends/link", Handler(http => WithFormAsync(http, identity, refusals, async (account, form) =>
            Answer(http, refusals, await identity.FriendByLinkAsync(account, form["target"], form["ingredient"], form["ts"], form["vh"],
                http.RequestAborted)))));
    }

    /// <summary>A handler that answers, its result written out: a plain request delegate, nothing made for it at run time.</summary>
    private static RequestDelegate Handler(Func<HttpContext, Task<IResult>> handle) => async http => await (await handle(http)).ExecuteAsync(http);

    /// <summary>Outcomes become {"result": outcome}; error codes their refusal with the matching status.</summary>
    private static IResult Answer(HttpContext http, RefusalCounter refusals, string outcome) => outcome switch
    {
        "ok" or "requested" or "friends" => Results.Json(new OkReply(outcome), SocialJson.Default.OkReply),
        "unknownName" or "unknownUser" or "noRequest" => SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status404NotFound, outcome),
        "badLink" => SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status403Forbidden, outcome),
        "tooManyAttempts" => SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status429TooManyRequests, outcome),
        _ => SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status400BadRequest, outcome),
    };

    private static IResult People(IReadOnlyList<(string UserId, string Name)> people) =>
        Results.Json(new FriendsReply(Users(people)), SocialJson.Default.FriendsReply);

    /// <summary>
    /// Names the tuple fields for the JSON reply, keeping the store's order; friends and requests
    /// share it.
    /// </summary>
    private static List<SocialUser> Users(IReadOnlyList<(string UserId, string Name)> people) =>
        people.Select(p => new SocialUser(p.UserId, p.Name)).ToList();

    /// <summary>
    /// Runs the action only with a live account, so actions need no null check of their own.
    /// </summary>
    private static async Task<IResult> WithAccountAsync(HttpContext http, SocialIdentity identity, RefusalCounter refusals,
        Func<SocialAccount, Task<IResult>> action)
    {
        var token = SocialIdentityEndpoints.BearerToken(http);
        var account = token is null ? null : await identity.AccountOfTokenAsync(token, http.RequestAborted);
        return account is null ? SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status401Unauthorized, "badToken") : await action(account);
    }

    /// <summary>
    /// The token is checked first, so a caller without a live sign-in gets 401 whatever the body
    /// holds, and the body is not read.
    /// </summary>
    private static Task<IResult> WithFormAsync(HttpContext http, SocialIdentity identity, RefusalCounter refusals,
        Func<SocialAccount, FormFields, Task<IResult>> action) => WithAccountAsync(http, identity, refusals, async account =>
    {
        var (form, _) = await SignedFormReader.ReadFormAsync(http.Request);
        return form is null ? SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status400BadRequest, "malformed") : await action(account, form);
    });
}
