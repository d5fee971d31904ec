/*
 * Runs the account endpoints against a test server with two or more clients signed in to one
 * account, and checks what a password change, a device revocation and the device limit do to each
 * of them. A client has two separate holds on an account: the access token sent to the /social
 * paths, and the game identity that /fbConnected hands out as newId. The tests therefore check
 * both the token calls and the game calls, and check that the owner's own phone keeps working.
 */
using System.Net;
using System.Text.Json.Nodes;
using Yumlira.Server.Tests.Support;
using static Yumlira.Server.Tests.Social.SocialIdentityTests;

namespace Yumlira.Server.Tests.Social;

/// <summary>What the owner of an account can undo after someone else got in: the password, and the devices.</summary>
public class AccountOwnerTests : ServerTests
{
    private const string NewPassword = "basil-pesto-1987-x";

    [Fact]
    public async Task Changing_the_password_ends_every_other_sign_in()
    {
        await using var server = await StartAsync();
        var phone = await server.NewPlayerAsync();
        var thief = await server.NewPlayerAsync();
        var userId = await phone.SocialSignInAsync("Anna");
        await thief.SocialSignInAsync("Anna");

        // Each row breaks one condition. The last two give the right current password, so their
        // errors can only come from the new one: a guessable password is weakPassword, one of five
        // characters is malformed.
        foreach (var (current, next, status, error) in new[]
                 {
                     ("wrong-password-1", NewPassword, HttpStatusCode.Unauthorized, "wrongPassword"),
                     (SignedClient.TestPassword, "12345678", HttpStatusCode.BadRequest, "weakPassword"),
                     (SignedClient.TestPassword, "short", HttpStatusCode.BadRequest, "malformed"),
                 })
        {
            var refused = await WithTokenAsync(server.Http, HttpMethod.Post, "/social/password", phone.AccessToken,
                ("password", current), ("newPassword", next));
            Assert.Equal((status, error), (refused.Status, refused.Body.Str("error")));
        }
        // The refused changes must leave the other sign-in alive; without this check, the 401
        // after the real change could have been caused by one of them.
        Assert.Equal(HttpStatusCode.OK, (await WithTokenAsync(server.Http, HttpMethod.Get, "/social/me", thief.AccessToken)).Status);

        var changed = await WithTokenAsync(server.Http, HttpMethod.Post, "/social/password", phone.AccessToken,
            ("password", SignedClient.TestPassword), ("newPassword", NewPassword));
        Assert.Equal((HttpStatusCode.OK, "ok"), (changed.Status, changed.Body.Str("result")));
        Assert.Equal(HttpStatusCode.Unauthorized, (await WithTokenAsync(server.Http, HttpMethod.Get, "/social/me", thief.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await WithTokenAsync(server.Http, HttpMethod.Get, "/social/me", phone.AccessToken)).Status);
        // The game call carries no token, yet it is refused as well: the password change also ends
        // the sign-in that /fbConnected looks up for this device.
        var link = await thief.PostAsync("/fbConnected", ("fbId", userId));
        Assert.Equal("notSignedIn", link.Str("error"));

        // The other device signed in to this account before, but that does not help it: the old
        // password is refused there, while the new one works on a device never seen before.
        Assert.Equal(HttpStatusCode.Unauthorized, (await SignInAsync(server.Http, "Anna", SignedClient.TestPassword, thief.DeviceId)).Status);
        Assert.Equal(HttpStatusCode.OK, (await SignInAsync(server.Http, "Anna", NewPassword, SignedClient.NewDeviceId())).Status);
    }

    /// <summary>
    /// Lists the devices of the account that the client's token belongs to; thisDevice in the reply
    /// is relative to that client, so the same account reads differently from another one.
    /// </summary>
    private static async Task<JsonArray> DevicesAsync(TestServer server, SignedClient client)
    {
        var (status, body) = await WithTokenAsync(server.Http, HttpMethod.Get, "/social/devices", client.AccessToken);
        Assert.Equal(HttpStatusCode.OK, status);
        return body["devices"]!.AsArray();
    }

    [Fact]
    public async Task The_owner_sees_the_devices_of_the_account_and_a_revoked_one_no_longer_plays_as_the_player()
    {
        await using var server = await StartAsync();
        var phone = await server.NewPlayerAsync();
        var (userId, linked) = await phone.LinkSocialAsync("Anna");
        var playerId = linked.Player().Int("id");

        // Someone who guessed the password is handed an identity of Anna's player.
        var thief = await server.NewPlayerAsync();
        var (_, handover) = await thief.LinkSocialAsync("Anna");
        // This client plays under the identity that was handed over, while thief keeps its own;
        // the two are checked separately after the revocation.
        var stolen = new SignedClient(() => server.Http, handover.Str("newId"));
        Assert.Equal(playerId, (await stolen.InitAsync()).Player().Int("id"));

        var devices = await DevicesAsync(server, phone);
        // Two computers: the owner's, and the one that signed in and was handed the identity, listed once.
        Assert.Equal(2, devices.Count);
        Assert.All(devices, d => Assert.Matches("^[0-9a-f]{16}$", d!.Str("device")));
        // The handle must not give away the device id, so even its first eight characters may not
        // appear in it.
        Assert.DoesNotContain(devices, d => d!.Str("device").Contains(phone.DeviceId[..8]));
        Assert.All(devices, d => Assert.True(d!["playsAsPlayer"]!.GetValue<bool>() && d["signedIn"]!.GetValue<bool>()));
        var own = Assert.Single(devices, d => d!["thisDevice"]!.GetValue<bool>());
        var handedOver = Assert.Single(devices, d => !d!["thisDevice"]!.GetValue<bool>());

        // The owner cannot revoke the device the call comes from, and a well-formed handle that
        // matches no device is 404, not a silent success.
        foreach (var (handle, status, error) in new[]
                 {
                     (own.Str("device"), HttpStatusCode.BadRequest, "thisDevice"),
                     ("0123456789abcdef", HttpStatusCode.NotFound, "unknownDevice"),
                 })
        {
            var refused = await WithTokenAsync(server.Http, HttpMethod.Post, "/social/devices/revoke", phone.AccessToken, ("device", handle));
            Assert.Equal((status, error), (refused.Status, refused.Body.Str("error")));
        }

        var revoked = await WithTokenAsync(server.Http, HttpMethod.Post, "/social/devices/revoke", phone.AccessToken,
            ("device", handedOver!.Str("device")));
        Assert.Equal(HttpStatusCode.OK, revoked.Status);
        // One revocation has to cut both holds: the handed-over identity now starts as some other
        // player, and the device's sign-in is gone. The phone still loads the same player and is
        // the only device left in the list.
        Assert.NotEqual(playerId, (await stolen.InitAsync()).Player().Int("id"));
        Assert.Equal("notSignedIn", (await thief.PostAsync("/fbConnected", ("fbId", userId))).Str("error"));
        Assert.Equal(playerId, (await phone.InitAsync()).Player().Int("id"));
        Assert.Single(await DevicesAsync(server, phone));
    }

    [Fact]
    public async Task A_player_takes_devices_up_to_its_most_and_asking_again_gives_the_same_one()
    {
        // With a limit of 3, the phone, the tablet and the laptop fill the player, and the fourth
        // device is refused.
        await using var server = await StartAsync(o => o.MaxDevicesPerPlayer = 3);
        var phone = await server.NewPlayerAsync();
        await phone.LinkSocialAsync("Anna");

        var tablet = await server.NewPlayerAsync();
        var (_, first) = await tablet.LinkSocialAsync("Anna");
        // Five repeats would pass the limit if each one added a device, so the same newId must
        // come back and the laptop must still find room.
        for (var i = 0; i < 5; i++)
            Assert.Equal(first.Str("newId"), (await tablet.PostAsync("/fbConnected", ("fbId", await tablet.SocialSignInAsync("Anna")))).Str("newId"));
        var laptop = await server.NewPlayerAsync();
        Assert.Matches("^[0-9a-f]{32}$", (await laptop.LinkSocialAsync("Anna")).Reply.Str("newId"));

        var oneTooMany = await server.NewPlayerAsync();
        var (_, refused) = await oneTooMany.LinkSocialAsync("Anna");
        Assert.Equal(("error", "tooManyDevices"), (refused.Str("result"), refused.Str("error")));
        // Counts in the database what the replies claim: the refused device left no row behind.
        // Players without an fb_id are filtered out, since each client also starts with a player
        // of its own. The switch accepts whatever integer type the query returns for COUNT.
        Assert.Equal(3, (await server.Storage.QueryAsync("SELECT COUNT(*) FROM devices d JOIN players p ON p.id = d.player_id WHERE p.fb_id IS NOT NULL;"))
            .Single()[0] switch
        { long n => n, var n => Convert.ToInt64(n) });
    }
}
