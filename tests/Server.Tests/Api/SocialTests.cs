/*
 * Follows accounts as they are signed in to, linked to players and rewarded. Signing in and
 * linking are separate steps: `SocialSignInAsync` ties the device to an account and returns its
 * id, then `/fbConnected` links that id to a player, and `LinkSocialAsync` does both. Linking an
 * account that already has a player hands the device a new id for that player. The remaining tests
 * check what linking, inviting and sharing pay, how often, and under which daily caps.
 */
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class SocialTests : ServerTests
{
    [Fact]
    public async Task A_second_device_signed_in_to_a_linked_account_is_handed_that_players_identity()
    {
        await using var server = await StartAsync();
        var phone = await server.NewPlayerAsync();
        var (userId, linked) = await phone.LinkSocialAsync("Chef Anna");
        // An empty `newId` means the device keeps its own player; only a device that must change
        // over receives an id here.
        Assert.Equal(("", userId), (linked.Str("newId"), linked.Player().Str("fbid")));
        var phoneId = linked.Player().Int("id");

        var tablet = await server.NewPlayerAsync();
        // The name differs only in its capitals, yet it leads to the same account.
        var (sameUser, handover) = await tablet.LinkSocialAsync("chef anna");
        Assert.Equal(userId, sameUser);
        var newId = handover.Str("newId");
        Assert.Matches("^[0-9a-f]{32}$", newId);
        // The tablet gets an id of its own and not the phone's, so both devices can go on using
        // the one player.
        Assert.NotEqual(phone.DeviceId, newId);

        // The handover takes effect once the client uses the new id: the next init returns the
        // phone's player, with the tablet's id as its hash.
        tablet.DeviceId = newId;
        var init = await tablet.InitAsync();
        Assert.Equal((phoneId, newId), (init.Player().Int("id"), init.Player().Str("hash")));
    }

    [Fact]
    public async Task A_linked_players_record_names_the_account_as_first_written()
    {
        await using var server = await StartAsync();
        var phone = await server.NewPlayerAsync();
        Assert.Equal("", (await phone.InitAsync()).Player().Str("first_name"));
        var (_, linked) = await phone.LinkSocialAsync("Chef Anna");
        Assert.Equal("Chef Anna", linked.Player().Str("first_name"));
        Assert.Equal("Chef Anna", (await phone.InitAsync()).Player().Str("first_name"));

        var tablet = await server.NewPlayerAsync();
        // Signing in with other capitals must not rename the account, so the first spelling is
        // expected again below.
        var (_, handover) = await tablet.LinkSocialAsync("chef anna");
        tablet.DeviceId = handover.Str("newId");
        Assert.Equal("Chef Anna", (await tablet.InitAsync()).Player().Str("first_name"));
    }

    [Fact]
    public async Task A_social_id_links_only_from_a_device_signed_in_to_it()
    {
        await using var server = await StartAsync();
        var victim = await server.NewPlayerAsync();
        var (victimId, _) = await victim.LinkSocialAsync("Victim");
        var newcomer = await server.NewPlayerAsync();
        // Signed in but not yet linked, so the refusals below cover a free account as well as a
        // taken one.
        var newcomerId = await newcomer.SocialSignInAsync("Newcomer");

        // The ids are public (share links carry them): knowing one, even signed in to an account of one's own, is not enough.
        var attacker = await server.NewPlayerAsync();
        // The empty name stands for a device signed in to nothing. Two sign-in states times two
        // targets make four refusals.
        foreach (var signedInAs in new[] { "", "Mallory" })
        {
            if (signedInAs != "") await attacker.SocialSignInAsync(signedInAs);
            foreach (var target in new[] { victimId, newcomerId })
            {
                var refused = await attacker.PostAsync("/fbConnected", ("fbId", target));
                // A null `newId` matters as much as the error: a refusal must not hand out an
                // identity.
                Assert.Equal(("error", "notSignedIn", null), (refused.Str("result"), refused.Str("error"), refused["newId"]));
            }
        }
        Assert.Equal("", (await server.ReadAsync(attacker.DeviceId))!.FbId);

        // The account the attacker tried to pre-link still lands on its owner's own player.
        var own = await newcomer.PostAsync("/fbConnected", ("fbId", newcomerId));
        Assert.Equal(("", newcomerId), (own.Str("newId"), own.Player().Str("fbid")));
        // The same player id before and after shows that the newcomer was linked to the player it
        // already had.
        Assert.Equal((await newcomer.InitAsync()).Player().Int("id"), own.Player().Int("id"));
        Assert.Equal(victimId, (await server.ReadAsync(victim.DeviceId))!.FbId);
    }

    [Theory]
    [InlineData("signed out")]
    [InlineData("token expired")]
    public async Task A_sign_in_that_ended_links_nothing(string ending)
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var userId = await client.SocialSignInAsync("Short Stay");
        if (ending == "signed out")
        {
            // The sign-out names its session by the bearer token alone; the request carries no
            // device id or account.
            using var request = new HttpRequestMessage(HttpMethod.Post, "/social/signout");
            request.Headers.Authorization = new("Bearer", client.AccessToken);
            using var signedOut = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);
            Assert.Equal(System.Net.HttpStatusCode.OK, signedOut.StatusCode);
        }
        else
        {
            // One second past the configured lifetime, so the token has just run out.
            server.Clock.Advance(TimeSpan.FromHours(server.Options.SocialTokenHours) + TimeSpan.FromSeconds(1));
        }
        // The same device names its own account, so the ended sign-in is the only reason left for
        // the refusal.
        Assert.Equal("notSignedIn", (await client.PostAsync("/fbConnected", ("fbId", userId))).Str("error"));
    }

    [Fact]
    public async Task An_invited_account_pays_its_inviters_once_and_only_at_its_first_link_ever()
    {
        await using var server = await StartAsync();
        var friend = await server.NewPlayerAsync();
        var friendId = await friend.SocialSignInAsync("Friend");
        var host = await server.NewPlayerAsync();
        // Both ids count as invited, although no account was made for the second. The invitation
        // must come before the friend's link, because that link is what pays.
        var invited = await host.PostAsync("/invitationsNew", ("ingredientId", "7"), ("str", $"{{\"request\":\"9\",\"to\":[\"{friendId}\",\"3004\"]}}"));
        Assert.Equal(2, invited.Int("nb"));
        // Here `to` is a single string instead of an array, and the friend was already invited, so
        // nothing new is counted.
        Assert.Equal(0, (await host.PostAsync("/invitationsNew", ("ingredientId", "7"), ("str", $"{{\"to\":\"{friendId}\"}}"))).Int("nb"));

        await friend.PostAsync("/fbConnected", ("fbId", friendId));
        Assert.Equal(1, (await host.InitAsync()).Player().Int("giftbonus"));
        var gift = await host.PostAsync("/getOneGift");
        // Collecting the only waiting gift leaves `nextgifts` at 0, and a further claim is an
        // error.
        Assert.Equal(("ok", "ingredient", 0), (gift.Str("result"), gift.Str("reward_type"), gift.Int("nextgifts")));
        var ingredient = Assert.Single(gift["reward"]!.AsArray());
        Assert.Equal((7, 3), (ingredient.Int("id"), ingredient.Int("nb")));
        Assert.Equal("error", (await host.PostAsync("/getOneGift")).Str("result"));

        // Someone who invites the account later, and every re-link, second device or round trip through another account, pays nothing.
        var lateHost = await server.NewPlayerAsync();
        await lateHost.PostAsync("/invitationsNew", ("ingredientId", "7"), ("str", $"{{\"to\":[\"{friendId}\"]}}"));
        // Moves the friend to another account and back, then links a new device to the first
        // account. The host's gift is already collected, so its 0 would turn to 1 if one of these
        // links paid again.
        await friend.LinkSocialAsync("Friend Two");
        await friend.LinkSocialAsync("Friend");
        await (await server.NewPlayerAsync()).LinkSocialAsync("Friend");
        Assert.Equal((0, 0), ((await host.InitAsync()).Player().Int("giftbonus"), (await lateHost.InitAsync()).Player().Int("giftbonus")));
    }

    [Fact]
    public async Task Invitation_gifts_stop_at_the_daily_cap_of_each_inviter()
    {
        await using var server = await StartAsync();
        var host = await server.NewPlayerAsync();
        // Each round makes a new player with an account of its own, since an account pays only at
        // its first link. The host invites before the friend links; the other way round nothing
        // would be paid. The prefix keeps the two days' account names apart.
        async Task InviteAndJoinAsync(int count, string prefix)
        {
            for (var i = 0; i < count; i++)
            {
                var friend = await server.NewPlayerAsync();
                var id = await friend.SocialSignInAsync(prefix + i);
                await host.PostAsync("/invitationsNew", ("ingredientId", "0"), ("str", $"{{\"to\":[\"{id}\"]}}"));
                await friend.PostAsync("/fbConnected", ("fbId", id));
            }
        }
        await InviteAndJoinAsync(7, "Monday friend ");
        // Seven friends join but only five pay. The gifts are left uncollected, so `giftbonus`
        // works as a running total.
        Assert.Equal(5, (await host.InitAsync()).Player().Int("giftbonus"));
        server.Clock.Advance(TimeSpan.FromDays(1));
        await InviteAndJoinAsync(2, "Tuesday friend ");
        // 5 + 2 = 7: the cap starts afresh with the new day, and the two joins beyond Monday's cap
        // are not made up later (that would give 9).
        Assert.Equal(7, (await host.InitAsync()).Player().Int("giftbonus"));
    }

    [Fact]
    public async Task Linking_pays_its_energy_once()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var userId = await client.SocialSignInAsync("Energy Seeker");
        var first = await client.PostAsync("/fbConnectedForEnergy", ("fbId", userId));
        // 20 + 10 = 30, so this payment may lift energy above the 20 at which refilling stops.
        Assert.Equal(("ok", 10, 30), (first.Str("result"), first.Int("nb"), first.Player().Int("energy")));
        var second = await client.PostAsync("/fbConnectedForEnergy", ("fbId", userId));
        Assert.Equal((0, 30), (second.Int("nb"), second.Player().Int("energy")));
    }

    [Fact]
    public async Task Linking_energy_is_paid_only_to_a_device_signed_in_to_the_named_account()
    {
        await using var server = await StartAsync();
        var owner = await server.NewPlayerAsync();
        var (ownerId, _) = await owner.LinkSocialAsync("Energy Owner");
        var loner = await server.NewPlayerAsync();
        var lonerId = await loner.SocialSignInAsync("Energy Loner");

        // Public ids, linked or not, named by a device signed in to nothing or to an account of its own.
        var attacker = await server.NewPlayerAsync();
        foreach (var signedInAs in new[] { "", "Energy Thief" })
        {
            if (signedInAs != "") await attacker.SocialSignInAsync(signedInAs);
            // A linked account, one only signed in to, and an id for which no account was made
            // here: all are refused alike, and energy stays at 20.
            foreach (var target in new[] { ownerId, lonerId, "2002" })
            {
                var refused = await attacker.PostAsync("/fbConnectedForEnergy", ("fbId", target));
                Assert.Equal(("error", "notSignedIn", 0, 20), (refused.Str("result"), refused.Str("error"), refused.Int("nb"), refused.Player().Int("energy")));
            }
        }
        Assert.Equal(20, (await attacker.InitAsync()).Player().Int("energy"));

        // The refusals spent nothing: the owner of the account is still paid once it asks.
        Assert.Equal(10, (await loner.PostAsync("/fbConnectedForEnergy", ("fbId", lonerId))).Int("nb"));
    }

    [Fact]
    public async Task Inviting_friends_gives_energy_per_new_friend_within_a_daily_cap()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        // Two new friends at 2 energy each give 4, on top of the starting 20.
        var some = await client.PostAsync("/fbInvitesForEnergy", ("json", "{\"to\":[\"1\",\"2\"]}"));
        Assert.Equal((4, 24), (some.Int("nb"), some.Player().Int("energy")));
        // The list may also be one comma-separated string. Seven of the nine ids are new and would
        // be worth 14, but only 6 are paid, which brings the day to 4 + 6 = 10.
        var many = await client.PostAsync("/fbInvitesForEnergy", ("json", "{\"to\":\"1,2,3,4,5,6,7,8,9\"}"));
        Assert.Equal(6, many.Int("nb"));
        // A cancelled dialog sends no `to` at all, which counts as no friends and not as an error.
        Assert.Equal(0, (await client.PostAsync("/fbInvitesForEnergy", ("json", "{\"cancelled\":true}"))).Int("nb"));
    }

    /// <summary>
    /// The short link wins when both addresses are set. A trailing slash on the server's address
    /// must not be doubled, and with neither address the link is empty.
    /// </summary>
    [Theory]
    // short link, public address of the server → the player's own link
    [InlineData("https://short.test/p", "https://kitchen.example", "https://short.test/p?ref=")]
    [InlineData("", "https://kitchen.example/", "https://kitchen.example/canvas/?ref=")]
    [InlineData("", "", "")]
    public async Task The_players_own_link_leads_to_the_short_link_else_to_the_servers_welcome_page(string shortLink, string publicUrl, string prefix)
    {
        await using var server = await StartAsync(configure: o => { o.ShortLink = shortLink; o.PublicServerUrl = publicUrl; });
        var client = await server.NewPlayerAsync();
        var link = (await client.PostAsync("/getNativeShareLink")).Str("shareUrl");
        // The empty case needs an exact comparison, since every string starts with an empty
        // prefix.
        if (prefix == "") Assert.Equal("", link);
        else Assert.StartsWith(prefix, link);

        // The welcome page must answer under each configuration, even when no link leads to it.
        var page = await server.Http.GetAsync("/canvas/?ref=1", TestContext.Current.CancellationToken);
        Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("Welcome to Yumlira Cooking!", await page.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task Sharing_rating_and_the_vip_link_are_remembered()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var share = await client.PostAsync("/getNativeShareLink");
        Assert.StartsWith("https://yumlira.example/play?ref=", share.Str("shareUrl"));
        Assert.Equal("ok", (await client.PostAsync("/openedRateApp")).Str("result"));
        Assert.Equal("ok", (await client.PostAsync("/fbPublishedLink", ("type", "vip"), ("objectId", "1"))).Str("result"));
        Assert.Equal("ok", (await client.PostAsync("/serverDebug", ("str", "nb Notifications ajoutées: 3"))).Str("result"));

        // Seven hours take the player past the greeting period, after which both flags would read
        // 0 had nothing been shared or rated. The 1s below therefore come from what was
        // remembered.
        server.Clock.Advance(TimeSpan.FromHours(7));
        var player = (await client.InitAsync()).Player();
        Assert.Equal((1, 1, 10), (player.Int("nativeshare"), player.Int("nativerate"), player.Int("lastviewablemenu")));
    }
}
