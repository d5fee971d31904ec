using Microsoft.Extensions.Time.Testing;
using Yumlira.Game;

namespace Yumlira.EndToEnd.Tests;

/// <summary>The slot machine and the daily gift against the real server: what lands is what the server drew, and it adds up.</summary>
public class SlotMachineTests
{
    static readonly string[] Kinds = { "nothing", "coins", "ingredients", "diamonds", "puzzle", "recipes" };

    static async Task<LiveGame> Loaded(TimeProvider? serverTime = null)
    {
        var game = await LiveGame.StartAsync(serverTime: serverTime);
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => !game.Shows("main/fade") && AppData.texts != null), "the game did not load");
        return game;
    }

    /// <summary>Taps the reward display closed once it has opened, as often as it opens again (a completed puzzle shows twice).</summary>
    static void CloseTheDisplay(LiveGame game)
    {
        var display = MachineSlotController.current.slotMachineEarning;
        for (int shows = 0; shows < 3 && display.View.ActiveSelf; shows++)
        {
            Assert.True(game.Host.StepUntil(() => display.openCompleted, 2f));
            game.Host.RunOnGameThread(display.OnTouch);
            game.Host.Step(0.5f);   // the close takes 0.4 s; a completed puzzle then opens its recipe
        }
        Assert.False(display.View.ActiveSelf);
    }

    /// <summary>The hub as it reads now is what the server's record says once the game reloads it.</summary>
    static void AssertHubMatchesTheServer(LiveGame game)
    {
        var hub = (game.Coins, game.Host.TextOf("main/hub/diamonds/value"), game.Host.TextOf("main/hub/puzzle/value"));
        int sent = game.Sent("/init");
        game.Host.RunOnGameThread(RemoteProvider.current.FirstCall);
        // The hub is bound to the player state: once the record is in, it shows the server's counts.
        Assert.True(game.Settle() && game.Sent("/init") > sent, "the record did not come");
        Assert.Equal(hub, (game.Coins, game.Host.TextOf("main/hub/diamonds/value"), game.Host.TextOf("main/hub/puzzle/value")));
    }

    [Fact]
    public async Task Spins_land_on_every_kind_of_reward_the_server_draws_and_the_hub_adds_up_with_the_server()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var game = await Loaded(clock);
        game.Host.MakeCurrent();   // the game was made in the helper's async flow
        var machine = MachineSlotController.current;
        machine.firstSmPlays = 6;   // the one-time autoplay hint is not what this test is about
        var seen = new HashSet<string>();

        for (int spin = 0; spin < 300 && seen.Count < Kinds.Length; spin++)
        {
            if (AppData.playerEnergy < 1)
            {
                // Twenty energy points take 200 minutes to come back: the server's clock is moved on.
                clock.Advance(TimeSpan.FromSeconds(20 * 600 + 5));
                game.Host.RunOnGameThread(RemoteProvider.current.FirstCall);
                Assert.True(game.PlayUntil(() => AppData.playerEnergy >= 20), "the energy did not come back");
            }
            int before = game.Sent("/slotmachineplay");
            var previous = machine.result;
            game.Host.RunOnGameThread(machine.OnClickPlayButton);
            Assert.Equal(before + 1, game.Sent("/slotmachineplay"));
            // Only the reply takes real time; the landing and the reward step run on the game's clock.
            Assert.True(game.PlayUntil(() => machine.result != previous), "no reply to the spin");
            Assert.True(game.Host.StepUntil(() => !machine.isPlaying, 15f), "the spin never ended");

            var reward = Reply.Text(Reply.Get(machine.result, "reward"));
            Assert.Contains(reward, Kinds);
            seen.Add(reward);
            var landed = machine.columns.Select(c => c.currentItems[c.finalItemKey].SymbolShown).ToList();
            Assert.All(machine.columns, c => Assert.InRange(c.currentItems[c.finalItemKey].View.LocalY, -154f, -150f));
            if (reward == "nothing") Assert.True(landed.Distinct().Count() > 1, "a losing spin showed three equal symbols");
            else Assert.Single(landed.Distinct());
            Assert.Equal(reward != "nothing", machine.slotMachineEarning.View.ActiveSelf);
            CloseTheDisplay(game);
        }

        Assert.Equal(Kinds.OrderBy(k => k), seen.OrderBy(k => k));
        Assert.False(game.Shows("main/connectionLost"));
        AssertHubMatchesTheServer(game);
    }

    [Fact]
    public async Task The_daily_gift_is_shown_in_the_reward_display_and_only_once_a_day()
    {
        await using var game = await Loaded();
        game.Host.MakeCurrent();   // the game was made in the helper's async flow
        var display = MachineSlotController.current.slotMachineEarning;
        Assert.True(AppController.current.dailyGiftButton.ActiveSelf, "a new player has the gift of the day");

        game.Host.RunOnGameThread(AppController.current.DailyGift);
        Assert.True(game.PlayUntil(() => display.View.ActiveSelf), "the daily gift showed nothing");
        CloseTheDisplay(game);
        Assert.False(AppController.current.dailyGiftButton.ActiveSelf);
        AssertHubMatchesTheServer(game);
        Assert.False(AppController.current.dailyGiftButton.ActiveSelf);
    }
}
