/*
 * Fires many identical requests for one player through the proxy at once, and checks that the
 * reward or the price is applied just as often as the player's state allows. PlayerAsync creates
 * the player and sets the stored state; AtOnceAsync sends the burst and returns each result with
 * the instance that answered. Every test also requires replies from two instances, because a burst
 * handled by one would not test the race between them.
 */
using System.Net;
using Yumlira.Protocol;
using Yumlira.Server.Players;
using Yumlira.Server.Tests.Support;
using static Yumlira.Server.Tests.Cluster.ClusterRequests;

namespace Yumlira.Server.Tests.Cluster;

/// <summary>The money races of one server, sent through the proxy to both instances at once: each still spends once.</summary>
[Collection("cluster")]
public sealed class MoneyRaceTests(ClusterFixture fixture)
{
    private async Task<(HttpClient Front, string Device)> PlayerAsync(Action<PlayerState> edit)
    {
        Assert.SkipUnless(fixture.Available, fixture.SkipReason);
        await fixture.HealAsync();
        var front = fixture.Front();
        var device = await NewPlayerAsync(front);
        await fixture.EditAsync(device, edit);
        return (front, device);
    }

    private static async Task<List<(string Result, string ServedBy)>> AtOnceAsync(HttpClient front, string device, int count, string path,
        params (string, string)[] fields)
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => PostAsync(front, device, path, null, fields)));
        // Refused purchases also answer 200, with the refusal in the body; any other status means
        // the request itself broke.
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // A spin that went ahead has no "result", only its reward.
        return replies.Select(r => (Json(r.Body)["result"]?.GetValue<string>() ?? "ok", r.ServedBy)).ToList();
    }

    [Fact]
    public async Task Fifty_purchases_at_once_with_funds_for_one_spend_once()
    {
        // Exactly one purchase's worth of coins, so a second success would be a double spend.
        var (front, device) = await PlayerAsync(s => s.Coins = 1200);
        using var _ = front;
        var replies = await AtOnceAsync(front, device, 50, Endpoints.BuyItem.Path, ("key", "10_diamonds"));
        Assert.Single(replies, r => r.Result == "ok");
        Assert.Equal(2, replies.Select(r => r.ServedBy).Distinct().Count());
        var state = (await fixture.ReadAsync(device))!;
        Assert.Equal((0, 20), (state.Coins, state.Diamonds));
    }

    [Fact]
    public async Task A_finished_challenge_claimed_ten_times_at_once_pays_once()
    {
        // Current equals Nb, so the challenge is complete and can be claimed. One payment makes
        // 500 + 70 = 570 coins; a second would show as 640.
        var (front, device) = await PlayerAsync(s =>
            s.Challenges = [new ChallengeState { Id = 40, Type = "cxd", Nb = 5, Current = 5, Reward = 70, RewardType = "coins" }]);
        using var _ = front;
        var replies = await AtOnceAsync(front, device, 10, Endpoints.ChallengeReclaim.Path, ("challengeId", "40"));
        Assert.Single(replies, r => r.Result == "ok");
        Assert.Equal(2, replies.Select(r => r.ServedBy).Distinct().Count());
        Assert.Equal(570, (await fixture.ReadAsync(device))!.Coins);
    }

    [Fact]
    public async Task Fifty_spins_at_once_on_twenty_energy_spin_twenty_times_and_the_ledger_says_so()
    {
        // The empty edit keeps the state a new player starts with, including the 20 energy that
        // caps the spins.
        var (front, device) = await PlayerAsync(_ => { });
        using var _ = front;
        var replies = await AtOnceAsync(front, device, 50, Endpoints.SlotMachinePlay.Path);
        Assert.Equal(20, replies.Count(r => r.Result == "ok"));
        Assert.Equal(2, replies.Select(r => r.ServedBy).Distinct().Count());
        var state = (await fixture.ReadAsync(device))!;
        Assert.Equal(0, state.Energy);
        var ledger = await fixture.QueryAsync(
            "SELECT currency, SUM(delta) FROM ledger WHERE player_id = (SELECT player_id FROM devices WHERE device_id = @d) GROUP BY currency;",
            ("@d", device));
        var sums = ledger.ToDictionary(r => (string)r[0], r => Convert.ToInt64(r[1]));
        // The ledger counts from zero (the opening purse is a row of its own): its sums are what the player holds.
        Assert.Equal((state.Energy, state.Coins), (sums["energy"], sums.GetValueOrDefault("coins")));
        // Taking negative rows alone leaves out the opening purse. Twenty rows summing to -20 show
        // one energy per spin, which a bare total could hide.
        var spent = await fixture.QueryAsync(
            "SELECT COUNT(*), SUM(delta) FROM ledger WHERE currency = 'energy' AND delta < 0 " +
            "AND player_id = (SELECT player_id FROM devices WHERE device_id = @d);", ("@d", device));
        Assert.Equal((20L, -20L), (Convert.ToInt64(spent[0][0]), Convert.ToInt64(spent[0][1])));
    }
}
