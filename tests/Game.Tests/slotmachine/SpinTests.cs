/*
 * Plays spins on a scripted host and web and checks what the player, the hub and the server would
 * see. Each test builds a MachineFixture, which starts the player at 100 coins, 5 diamonds and 20
 * energy unless told otherwise. A reply to /slotmachineplay is scripted before the press, since
 * the reels need it to land. The test then steps the host until the reels stand and reads the
 * columns, the hub texts, the reward display and the static AppData fields. Autoplay and reloads
 * are started through RunOnGameThread, not by a tap.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>Spins on the real machine page: energy, the request, landing on the server's reward, the reward step.</summary>
public class SpinTests
{
    const string Play = "main/pages/machineslot/body/content/play";

    /// <summary>
    /// Reads, in column order, the symbol of the item each column names as its final one. The query
    /// is lazy and reads the machine when enumerated, so a test that needs one fixed reading calls
    /// ToList first.
    /// </summary>
    static IEnumerable<int> Landed(MachineFixture f) =>
        f.Machine.columns.Select(c => c.currentItems[c.finalItemKey].SymbolShown);

    [Fact]
    public void The_play_button_spends_one_energy_spins_the_reels_and_asks_the_server()
    {
        var f = new MachineFixture(energy: 12);
        // Holding the web leaves the request unanswered, so the reels have no result to land on
        // and must keep turning.
        f.Web.Hold = true;
        f.Host.Tap(Play);

        Assert.Equal(11, AppData.playerEnergy);
        // Energy was taken at the press, before an answer: 12 - 1 = 11, and the bar is filled to
        // 11 / 20 = 0.55.
        Assert.Equal(11 / 20f, f.Machine.progressBarFill.FillAmount, 4);
        var sent = Assert.Single(f.Web.To("/slotmachineplay"));
        Assert.Equal(new[] { "deviceId", "vh" }, sent.FieldNames);
        // A speed of -100 means the column is running; 0 means it has stopped.
        Assert.All(f.Machine.columns, c => Assert.Equal(-100f, c.speed));
        f.Host.Step(2f);
        Assert.All(f.Machine.columns, c => Assert.Equal(-100f, c.speed));   // no reply, no stop

        // A second press during a spin must send no request and take no energy; the log line shows
        // that the press did reach the machine.
        f.Host.Tap(Play);
        Assert.Single(f.Web.To("/slotmachineplay"));
        Assert.True(f.Logged("*** ISPLAYING!"));
    }

    [Fact]
    public void Coins_land_three_coin_symbols_then_fly_to_the_hub_and_add_up_on_the_client()
    {
        var f = new MachineFixture();
        f.AnswerSpins("coins", ",\"coins\":25");
        f.Play();
        // Stops at the first moment when the third column stands and the display is open. Waiting
        // longer would miss the 25 coins in flight, which are gone one step of 1f later.
        Assert.True(f.Host.StepUntil(() => f.Machine.columns[2].speed == 0 && f.DisplayShown, 5f));

        Assert.Equal(new[] { 0, 0, 0 }, Landed(f));
        // The landed item must rest inside a band of 4 units, so a column that stops between two
        // symbols fails here even if its key is right.
        Assert.All(f.Machine.columns, c => Assert.InRange(c.currentItems[c.finalItemKey].View.LocalY, -154f, -150f));
        Assert.Equal(25, f.FlyingCoins("flyingCoin"));
        Assert.Equal(125, AppData.playerCoins);   // the record's 99999 is not applied by a spin
        Assert.Equal("125", f.Hub("coins"));
        Assert.Equal(19, AppData.playerEnergy);
        Assert.Equal("+25", f.DisplayText("nb"));
        Assert.True(f.Visible("coins"));
        Assert.False(f.Visible("diamonds"));
        Assert.False(f.Machine.isPlaying, "without autoplay the machine is free as soon as the display opens");
        f.Host.Step(0.1f);
        Assert.True(f.Machine.payLine.Opacity < 0.9f, "a winning row flashes the pay line");

        f.Host.Step(1f);
        Assert.Equal(0, f.FlyingCoins("flyingCoin"));
    }

    /// <summary>
    /// The cap touches the animation, not the sum: 112 gives 112 flying coins and a total of 212,
    /// while 50000 gives 1000 flying coins and a total of 50100.
    /// </summary>
    [Theory]
    [InlineData(112, 112)]      // a coin spin on the last menu: every coin flies
    [InlineData(50000, 1000)]   // a reply no reward makes: the count is whole, the show stays light
    public void Every_coin_a_spin_wins_flies_up_to_a_thousand_and_the_whole_amount_counts(int won, int flying)
    {
        var f = new MachineFixture();
        f.AnswerSpins("coins", ",\"coins\":" + won);
        f.Play();
        Assert.True(f.Host.StepUntil(() => f.Machine.columns[2].speed == 0 && f.DisplayShown, 5f));

        Assert.Equal(flying, f.FlyingCoins("flyingCoin"));
        Assert.Equal(100 + won, AppData.playerCoins);
        Assert.Equal("+" + won, f.DisplayText("nb"));
    }

    /// <summary>
    /// The win can reach the client twice, once as the spin's reward and once inside a player
    /// record the server has already credited. Whatever the order, 100 + 25 must end as 125; a
    /// double count would show 150.
    /// </summary>
    [Theory]
    // when a reload's player record lands: before the spin, between its reply and the reels' stop, after the stop
    [InlineData("before")]
    [InlineData("between")]
    [InlineData("after")]
    public void A_player_record_landing_around_a_winning_spin_never_counts_the_win_twice(string when)
    {
        var f = new MachineFixture();
        int serverCoins = 100;   // the server credits the win as it answers the spin
        // The credit happens when the request is answered, so a reload before the spin reports 100
        // and one after the reply reports 125.
        f.Web.On("/slotmachineplay", _ => { serverCoins += 25; return Yumlira.Engine.Testing.ScriptedWeb.Json(MachineFixture.SpinReply("coins", ",\"coins\":25")); });
        f.Web.On("/commandsReload", _ => Yumlira.Engine.Testing.ScriptedWeb.Json(
            "{\"result\":\"ok\",\"player\":{\"id\":7,\"coins\":" + serverCoins + ",\"diamonds\":5,\"energy\":19,\"next_reload\":600},\"commands\":[]}"));
        // The call goes out on the game thread, and the step after it lets the reply be applied
        // before the test goes on.
        void Reload() { f.Host.RunOnGameThread(RemoteProvider.current.CommandsReloadCall); f.Host.Step(); }

        if (when == "before") Reload();
        f.Play();
        // One step is enough to bring in the spin's reply but not to stop the reels, which opens
        // the gap that the "between" case needs.
        f.Host.Step();
        Assert.True(f.Machine.isPlaying);
        if (when == "between")
        {
            // This record already says 125, yet the hub must hold at 100 until the reels land, or
            // it would give the result away early.
            Reload();
            Assert.Equal("100", f.Hub("coins"));   // the win still comes with the reels
        }
        f.UntilIdle();
        if (when == "after") Reload();

        Assert.Equal(125, AppData.playerCoins);
        Assert.Equal("125", f.Hub("coins"));
        // One more reload after the win has been counted must change nothing, whichever case ran
        // before.
        Reload();
        Assert.Equal("125", f.Hub("coins"));
    }

    /// <summary>
    /// The last number is the symbol expected on the three columns. A recipe expects 0, the same
    /// symbol that a coin win lands.
    /// </summary>
    [Theory]
    [InlineData("diamonds", ",\"diamonds\":2", 1)]
    [InlineData("puzzle", ",\"puzzle\":3", 2)]
    [InlineData("recipes", ",\"recipes\":[{\"id\":12,\"nb\":1,\"new\":false}]", 0)]
    public void Each_reward_lands_its_own_symbol_three_times(string reward, string members, int symbol)
    {
        var f = new MachineFixture();
        f.AnswerSpins(reward, members);
        f.Play();
        f.UntilIdle();
        Assert.Equal(new[] { symbol, symbol, symbol }, Landed(f));
        Assert.True(f.DisplayShown);
    }

    [Fact]
    public void Diamonds_fly_to_their_own_counter_and_add_up()
    {
        var f = new MachineFixture();
        f.AnswerSpins("diamonds", ",\"diamonds\":2");
        f.Play();
        f.UntilIdle();
        Assert.Equal(2, f.FlyingCoins("flyingDiamond"));
        // The fixture's 5 diamonds plus the 2 won make 7; the display shows just the gain.
        Assert.Equal("7", f.Hub("diamonds"));
        Assert.Equal("+2", f.DisplayText("nb"));
    }

    [Fact]
    public void Ingredients_land_three_of_one_ingredient_and_are_merged_into_the_cookbook()
    {
        var f = new MachineFixture();
        f.AnswerSpins("ingredients", ",\"ingredients\":[{\"id\":3,\"nb\":2}]");
        f.Play();
        f.UntilIdle();
        var landed = Landed(f).ToList();
        // Which ingredient symbol comes up is left open: a value from 3 to 10 passes, as long as
        // the three columns agree. The symbol is not tied to the ingredient id 3 in the reply.
        Assert.InRange(landed[0], 3, 10);
        Assert.All(landed, s => Assert.Equal(landed[0], s));
        // The reply brings 2 and the count reads 3, so the win is added to what the cookbook held
        // and does not replace it.
        Assert.Equal(3, f.Nb("ingredients", "3"));
        Assert.Equal("Ingredient", f.DisplayText("top"));
        Assert.Equal("+ 2", f.DisplayText("nb2"));
        Assert.Equal("Egg", f.DisplayText("bottom"));
    }

    [Fact]
    public void Nothing_lands_a_losing_row_and_shows_no_display()
    {
        // The stored hint count matters here: with fresh settings the sixth press would open the
        // autoplay hint instead of spinning, and the loop would come out one spin short.
        var f = new MachineFixture(settings: SeenAutoplayHint());
        f.AnswerSpins("nothing");
        // Twenty spins use up the fixture's 20 energy exactly, which the last assert relies on,
        // and give a row of three equal symbols twenty chances to slip through.
        for (int spin = 0; spin < 20; spin++)
        {
            f.Play();
            f.UntilIdle();
            var landed = Landed(f).Distinct().Count();
            Assert.True(landed > 1, "three equal symbols on a losing spin");
            // Opacity stays at 1 because the pay line flashes for a winning row.
            Assert.Equal(1f, f.Machine.payLine.Opacity);
        }
        Assert.False(f.DisplayShown);
        Assert.Equal(0, AppData.playerEnergy);
    }

    [Fact]
    public void A_completed_puzzle_shows_four_pieces_then_the_recipe_it_unlocked_when_closed()
    {
        var f = new MachineFixture();
        f.AnswerSpins("puzzle", ",\"puzzle\":0,\"recipes\":[{\"id\":12,\"nb\":1,\"new\":true}]");
        f.Play();
        f.UntilIdle();
        // The server has already reset its count to 0, but the hub shows the full 4/4 while the
        // puzzle display is open and falls to 0/4 once it is closed.
        Assert.Equal("4/4", f.Hub("puzzle"));
        Assert.True(f.Visible("puzzle"));
        Assert.Equal(3, f.Nb("recipes", "12"));
        // Read before the display is closed, because the new recipe raises the cookbook badge by
        // one at that moment.
        int badge = f.Scene.Badge(AppData.COOKBOOK).nb;

        f.Host.Step(0.5f);
        // This tap closes the puzzle display, and the recipe's display opens in its place, so
        // DisplayShown is true again below.
        f.Host.Tap(MachineFixture.Reward);
        f.Host.Step(0.5f);
        Assert.Equal("0/4", f.Hub("puzzle"));
        Assert.True(f.DisplayShown);
        Assert.True(f.Visible("picture"));
        Assert.Equal("New recipe!", f.DisplayText("top"));
        Assert.Equal("Lemon tart", f.DisplayText("bottom"));
        Assert.Null(f.DisplayText("nb2"));
        Assert.Equal(badge + 1, f.Scene.Badge(AppData.COOKBOOK).nb);
        Assert.NotEmpty(ConfettiController.current.objects);
    }

    [Fact]
    public void A_puzzle_piece_sets_the_hub_to_the_servers_count()
    {
        var f = new MachineFixture();
        f.AnswerSpins("puzzle", ",\"puzzle\":3");
        f.Play();
        f.UntilIdle();
        // The hub takes the server's total of 3, while the display announces the single piece won,
        // not that total.
        Assert.Equal("3/4", f.Hub("puzzle"));
        Assert.Equal("+1", f.DisplayText("nb"));
        f.Host.Step(0.5f);
        // With the puzzle unfinished and no recipe in the reply, closing opens nothing further and
        // leaves the hub as it was.
        f.Host.Tap(MachineFixture.Reward);
        f.Host.Step(0.5f);
        Assert.False(f.DisplayShown);
        Assert.Equal("3/4", f.Hub("puzzle"));
    }

    [Fact]
    public void The_sixth_press_after_five_spins_teaches_autoplay_once_and_spends_nothing()
    {
        // Kept in a variable because the second fixture below must read the same stored count.
        var settings = new MemorySettings();
        var f = new MachineFixture(settings: settings);
        f.AnswerSpins("nothing");
        for (int i = 0; i < 5; i++) { f.Play(); f.UntilIdle(); }
        Assert.Equal(15, AppData.playerEnergy);

        // The sixth press raises the stored count to 6 and opens the hint; spins stay at 5 and
        // energy at 20 - 5 = 15. The press after it spins as usual.
        f.Play();
        f.Host.Step(0.5f);
        Assert.Equal(5, f.Spins);
        Assert.Equal(15, AppData.playerEnergy);
        Assert.Equal("hint2", f.HintShown());
        Assert.Equal(6, settings.GetInt(StoredKeys.FirstSmPlays));

        f.Play();
        f.UntilIdle();
        Assert.Equal(6, f.Spins);

        // The next run of the game reads the 6 and never shows the hint again.
        var again = new MachineFixture(settings: settings);
        again.AnswerSpins("nothing");
        for (int i = 0; i < 7; i++) { again.Play(); again.UntilIdle(); }
        Assert.Equal(7, again.Spins);
        Assert.Equal("", again.HintShown());
    }

    /// <summary>
    /// Single spins and autoplay share one count. From 0, autoplay makes five spins and meets the
    /// lesson on its sixth; after 5 single spins it meets the lesson at once. Both ways give 5
    /// spins and 8 - 5 = 3 energy.
    /// </summary>
    [Theory]
    // single spins before autoplay is held
    [InlineData(0)]
    [InlineData(5)]
    public void Autoplay_reaching_the_autoplay_lesson_shows_it_and_turns_the_button_back_to_spin(int singleSpins)
    {
        var settings = new MemorySettings();
        var f = new MachineFixture(energy: 8, settings: settings);
        f.AnswerSpins("nothing");
        for (int i = 0; i < singleSpins; i++) { f.Play(); f.UntilIdle(); }
        f.Host.RunOnGameThread(f.Machine.OnBeginAutoPlay);
        // A long step, so that autoplay still running behind the hint would show up as more than 5
        // spins.
        f.Host.Step(60f);

        Assert.Equal(5, f.Spins);
        Assert.Equal(3, AppData.playerEnergy);
        Assert.Equal("hint2", f.HintShown());
        Assert.False(f.Machine.autoPlay);
        Assert.True(f.Machine.playButton.ActiveSelf);
        Assert.False(f.Machine.longPlayButton.ActiveSelf);
        Assert.Equal(6, settings.GetInt(StoredKeys.FirstSmPlays));

        // Held again, autoplay runs.
        f.Host.RunOnGameThread(f.Machine.OnBeginAutoPlay);
        f.Host.Step(1f);
        Assert.Equal(6, f.Spins);
    }

    /// <summary>
    /// The hint depends on the account: without one, hint4 offers to connect; with one, hint3
    /// offers to invite friends.
    /// </summary>
    [Theory]
    [InlineData("", "hint4")]
    [InlineData("10203040", "hint3")]
    public void Without_energy_a_press_shows_how_to_get_more_and_sends_nothing(string fbId, string hint)
    {
        var f = new MachineFixture(energy: 0, fbId: fbId);
        f.Play();
        f.Host.Step(0.5f);
        Assert.Equal(hint, f.HintShown());
        Assert.Equal(0, f.Spins);
        var popup = f.Host.Root.FindDeep("popupHelp")!.Get<PopupHelp>()!;
        Assert.True(popup.topCloseButton.ActiveSelf);
        Assert.False(popup.bottomCloseButton.ActiveSelf);
    }

    [Fact]
    public void Autoplay_chains_spins_until_energy_runs_out_then_gives_the_play_button_back_without_a_hint()
    {
        var f = new MachineFixture(energy: 2, settings: SeenAutoplayHint());
        f.AnswerSpins("coins", ",\"coins\":4");
        f.Host.RunOnGameThread(f.Machine.OnBeginAutoPlay);
        Assert.False(f.Machine.playButton.ActiveSelf);
        Assert.True(f.Machine.longPlayButton.ActiveSelf);

        // Waits on autoPlay itself, since the machine is to end it when energy is gone. Two spins
        // of 4 coins give 100 + 8 = 108.
        Assert.True(f.Host.StepUntil(() => !f.Machine.autoPlay, 20f), "autoplay never stopped");
        Assert.Equal(2, f.Spins);
        Assert.Equal(108, AppData.playerCoins);
        Assert.True(f.Machine.playButton.ActiveSelf);
        Assert.False(f.Machine.longPlayButton.ActiveSelf);
        // A press without energy opens a help hint, but autoplay running dry must just give the
        // button back.
        Assert.Equal("", f.HintShown());
        f.Host.Step(2f);
        Assert.False(f.DisplayShown, "an autoplay display closes by itself");
    }

    [Fact]
    public void A_tab_tap_stops_autoplay_and_the_spin_under_way_finishes_without_relaunching()
    {
        var f = new MachineFixture(energy: 10, settings: SeenAutoplayHint());
        f.AnswerSpins("nothing");
        f.Host.RunOnGameThread(f.Machine.OnBeginAutoPlay);
        // The tap comes while the first spin is under way: it ends the chain, not the spin, so the
        // count stays at 1 after the extra wait.
        f.Host.Tap(f.Scene.TabPath("upgrades"));
        Assert.False(f.Machine.autoPlay);
        f.UntilIdle();
        f.Host.Step(2f);
        Assert.Equal(1, f.Spins);
    }

    [Fact]
    public void A_spin_lost_to_the_network_lands_a_losing_row_shows_nothing_and_the_next_press_spins()
    {
        var f = new MachineFixture();
        f.Web.On("/slotmachineplay", _ => ScriptedWeb.NetworkDown());
        f.Play();
        f.UntilIdle();
        Assert.True(f.Host.IsVisible("main/connectionLost"));
        Assert.True(Landed(f).Distinct().Count() > 1);
        Assert.False(f.DisplayShown);
        // The energy spent at the press is not given back when the request fails: 20 - 1 = 19.
        Assert.Equal(19, AppData.playerEnergy);

        // Replaces the failing answer. Spins counts requests, the failed one included, hence 2
        // below.
        f.AnswerSpins("coins", ",\"coins\":5");
        f.Play();
        f.UntilIdle();
        Assert.Equal(2, f.Spins);
        Assert.Equal("+5", f.DisplayText("nb"));
    }

    [Fact]
    public void A_failure_elsewhere_while_the_reels_are_landing_does_not_restart_them()
    {
        var f = new MachineFixture();
        f.AnswerSpins("diamonds", ",\"diamonds\":1");
        f.Play();
        // Lets the reply arrive and the landing begin, so the failure raised next belongs to some
        // other call and must not disturb this spin.
        f.Host.Step(0.3f);
        f.Host.RunOnGameThread(() => AppController.current.ConnectionLost());
        f.UntilIdle();
        Assert.All(f.Machine.columns, c => Assert.Equal(0f, c.speed));
        Assert.Equal("+1", f.DisplayText("nb"));
        // Steps on after the landing, to catch a restart that comes late.
        f.Host.Step(2f);
        Assert.All(f.Machine.columns, c => Assert.Equal(0f, c.speed));
    }

    [Fact]
    public void An_unreadable_spin_reply_lands_a_losing_row_instead_of_spinning_for_ever()
    {
        var f = new MachineFixture();
        // Here the request succeeds but its body is not JSON, so the reels must be stopped by the
        // handling of the reply, not by that of a lost connection.
        f.Web.On("/slotmachineplay", "<html>busy</html>");
        f.Play();
        f.UntilIdle();
        Assert.All(f.Machine.columns, c => Assert.Equal(0f, c.speed));
        Assert.False(f.DisplayShown);
    }

    /// <summary>
    /// Settings of a player who has met the autoplay hint: 6 is the count the sixth press stores,
    /// and from there on presses spin without the lesson.
    /// </summary>
    static MemorySettings SeenAutoplayHint()
    {
        var s = new MemorySettings();
        s.SetInt(StoredKeys.FirstSmPlays, 6);
        return s;
    }
}
