/*
 * Maps three routes that pass an account owner's requests to SocialIdentity and turn its answers
 * into HTTP replies. A missing bearer token is refused here with 401, before any form is read;
 * whether a token is still live is found out inside SocialIdentity. Both POST routes take SignedIn
 * as their word for success, though neither signs anyone in.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Social;

/// <summary>The owner's calls on the account: change the password, list the devices, revoke one.</summary>
public static class SocialAccountEndpoints
{
    public static void MapSocialAccount(this RouteGroupBuilder social, SocialIdentity identity, RefusalCounter refusals)
    {
        social.MapPost("/password", async (HttpContext http) =>
        {
            var token = SocialIdentityEndpoints.BearerToken(http);
            if (token is null) return SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status401Unauthorized, "badToken");
            var (form, _) = await SignedFormReader.ReadFormAsync(http.Request);
            if (form is null) return SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status400BadRequest, "malformed");
            // The address key counts only when the device is not known to the account; a known
            // device is held back by its own failures alone.
            var status = await identity.ChangePasswordAsync(token, form["password"], form["newPassword"],
                identity.AddressKey(http.Connection.RemoteIpAddress), http.RequestAborted);
            // Busy means no hashing turn was free. The status brings no wait with it, unlike
            // SignInResult, so the number is chosen here.
            return status == SignInStatus.SignedIn
                ? Results.Json(new OkReply("ok"), SocialJson.Default.OkReply)
                : SocialIdentityEndpoints.Refusal(http, refusals, status, status == SignInStatus.Busy ? 1 : 60);
        });

        social.MapGet("/devices", async (HttpContext http) =>
        {
            var token = SocialIdentityEndpoints.BearerToken(http);
            var devices = token is null ? null : await identity.DevicesAsync(token, http.RequestAborted);
            // Null stands for both a missing token and one without a live sign-in.
            if (devices is null) return SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status401Unauthorized, "badToken");
            return Results.Json(new DevicesReply(devices.ToList()), SocialJson.Default.DevicesReply);
        });

        social.MapPost("/devices/revoke", async (HttpContext http) =>
        {
            var token = SocialIdentityEndpoints.BearerToken(http);
            if (token is null) return SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status401Unauthorized, "badToken");
            var (form, _) = await SignedFormReader.ReadFormAsync(http.Request);
            if (form is null) return SocialIdentityEndpoints.Error(http, refusals, StatusCodes.Status400BadRequest, "malformed");
            // The field holds a handle as listed by /devices, not a device id. Naming the caller's
            // own device is refused as ThisDevice.
            var status = await identity.RevokeAsync(token, form["device"], http.RequestAborted);
            return status == SignInStatus.SignedIn
                ? Results.Json(new OkReply("ok"), SocialJson.Default.OkReply)
                : SocialIdentityEndpoints.Refusal(http, refusals, status);
        });
    }
}
