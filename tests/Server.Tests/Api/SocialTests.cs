using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class SocialTests : ServerTests
{
    [Fact]
    public async Task A_second_device_linking_a_known_facebook_id_is_handed_that_players_identity()
    {
        await using var server = await StartAsync();
        if (server is null) return;
        var phone = await server.NewPlayerAsync();
        var linked = await phone.PostAsync("/fbConnected", ("fbId", "1001"));
        Assert.Equal(("", "1001"), (linked.Str("newId"), linked.Player().Str("fbid")));
        var phoneId = linked.Player().Int("id");

        var tablet = await server.NewPlayerAsync();
        var handover = await tablet.PostAsync("/fbConnected", ("fbId", "1001"));
        var newId = handover.Str("newId");
        Assert.Matches("^[0-9a-f]{32}$", newId);
        Assert.NotEqual(phone.DeviceId, newId);

        tablet.DeviceId = newId;
        var init = await tablet.InitAsync();
        Assert.Equal((phoneId, newId), (init.Player().Int("id"), init.Player().Str("hash")));
    }

    [Fact]
    public async Task Linking_pays_its_energy_once()
    {
        await using var server = await StartAsync();
        if (server is null) return;
        var client = await server.NewPlayerAsync();
        var first = await client.PostAsync("/fbConnectedForEnergy", ("fbId", "2002"));
        Assert.Equal(("ok", 10, 30), (first.Str("result"), first.Int("nb"), first.Player().Int("energy")));
        var second = await client.PostAsync("/fbConnectedForEnergy", ("fbId", "2002"));
        Assert.Equal((0, 30), (second.Int("nb"), second.Player().Int("energy")));
    }

    [Fact]
    public async Task Invited_friends_who_join_give_the_inviter_the_ingredient_asked_for()
    {
        await using var server = await StartAsync();
        if (server is null) return;
        var host = await server.NewPlayerAsync();
        var invited = await host.PostAsync("/invitationsNew", ("ingredientId", "7"), ("str", "{\"request\":\"9\",\"to\":[\"3003\",\"3004\"]}"));
        Assert.Equal(2, invited.Int("nb"));
        Assert.Equal(0, (await host.PostAsync("/invitationsNew", ("ingredientId", "7"), ("str", "{\"to\":\"3003\"}"))).Int("nb"));

        var friend = await server.NewPlayerAsync();
        await friend.PostAsync("/fbConnected", ("fbId", "3003"));
        Assert.Equal(1, (await host.InitAsync()).Player().Int("giftbonus"));

        var gift = await host.PostAsync("/getOneGift");
        Assert.Equal(("ok", "ingredient", 0), (gift.Str("result"), gift.Str("reward_type"), gift.Int("nextgifts")));
        var ingredient = Assert.Single(gift["reward"]!.AsArray());
        Assert.Equal((7, 3), (ingredient.Int("id"), ingredient.Int("nb")));
        Assert.Equal("error", (await host.PostAsync("/getOneGift")).Str("result"));
    }

    [Fact]
    public async Task Inviting_friends_gives_energy_per_new_friend_within_a_daily_cap()
    {
        await using var server = await StartAsync();
        if (server is null) return;
        var client = await server.NewPlayerAsync();
        var some = await client.PostAsync("/fbInvitesForEnergy", ("json", "{\"to\":[\"1\",\"2\"]}"));
        Assert.Equal((4, 24), (some.Int("nb"), some.Player().Int("energy")));
        var many = await client.PostAsync("/fbInvitesForEnergy", ("json", "{\"to\":\"1,2,3,4,5,6,7,8,9\"}"));
        Assert.Equal(6, many.Int("nb"));
        Assert.Equal(0, (await client.PostAsync("/fbInvitesForEnergy", ("json", "{\"cancelled\":true}"))).Int("nb"));
    }

    [Fact]
    public async Task Sharing_rating_and_the_vip_link_are_remembered()
    {
        await using var server = await StartAsync();
        if (server is null) return;
        var client = await server.NewPlayerAsync();
        var share = await client.PostAsync("/getNativeShareLink");
        Assert.StartsWith("https://yumlira.example/play?ref=", share.Str("shareUrl"));
        Assert.Equal("ok", (await client.PostAsync("/openedRateApp")).Str("result"));
        Assert.Equal("ok", (await client.PostAsync("/fbPublishedLink", ("type", "vip"), ("objectId", "1"))).Str("result"));
        Assert.Equal("ok", (await client.PostAsync("/serverDebug", ("str", "nb Notifications ajoutées: 3"))).Str("result"));

        server.Clock.Advance(TimeSpan.FromHours(7));
        var player = (await client.InitAsync()).Player();
        Assert.Equal((1, 1, 10), (player.Int("nativeshare"), player.Int("nativerate"), player.Int("lastviewablemenu")));
    }
}
