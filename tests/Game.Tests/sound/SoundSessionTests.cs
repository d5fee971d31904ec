/*
 * Checks which cues the game plays, in what order, and how the music level reacts. Each test
 * builds its own SoundGame, then taps controls or calls the game on its thread, and compares the
 * recorded effect names. An exact list also proves that nothing else was heard; Contains is used
 * where other sounds may fall in the same window. The seconds given to Heard matter, since a cue
 * that comes later than the window is missed.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Game.Tests.Sound;

/// <summary>A scripted session on the real screen, read through the recording sound: every action is heard as its own cue.</summary>
public class SoundSessionTests
{
    /// <summary>
    /// One game is carried through the whole session, so the order of the steps counts: the cooking
    /// fills the slots and then finishes, and a reward display is touched away before the next tab
    /// is opened.
    /// </summary>
    [Fact]
    public void Each_action_of_a_session_sounds_its_own_cue()
    {
        var g = new SoundGame();
        Assert.Equal(SoundCues.HubMusic, g.Sound.Music);
        Assert.Empty(g.Sound.Effects);   // the start-up itself is silent

        // The tap is the press itself and the slide is the page coming in.
        Assert.Equal(["tap", "slide"], g.Heard(() => g.Host.Tap(g.Scene.TabPath("machineslot")), 0.5f));

        // The reply must be in place before Play is tapped, because the spin asks for it.
        g.AnswerSpins("coins", ",\"coins\":25");
        int before = g.Sound.Effects.Count;
        Assert.Equal(["tap", "spin"], g.Heard(() => g.Host.Tap(SoundGame.Play)));
        // Steps until the reels are done, and fails if they still turn after 15 seconds.
        Assert.True(g.Host.StepUntil(() => !MachineSlotController.current.isPlaying, 15f));
        // The coins are still to fly and land after the machine stops; this leaves time for both
        // sounds to be recorded.
        g.Host.Step(1.5f);
        // The count was taken before Play was tapped, so two are skipped: the tap and the spin
        // already checked above.
        var spin = g.Sound.Effects.Skip(before + 2).ToList();
        // Three stops, each higher than the one before, then one win and one sound per coin burst.
        Assert.Equal(["reel-stop", "reel-stop", "reel-stop", "win", "coins-fly", "coins-land"], spin.Select(e => e.Name));
        // The names are the same for the three stops, so the rise is checked on the pitch; the
        // message lists the pitches if it fails.
        Assert.True(spin[0].Pitch < spin[1].Pitch && spin[1].Pitch < spin[2].Pitch, string.Join(", ", spin.Select(e => e.Pitch)));

        // The reward display stays up until touched; touching it is heard as a tap.
        Assert.Equal(["tap"], g.Heard(() => g.Host.Tap("main/reward"), 1f));

        g.ShowTab("cookbook");
        Assert.Equal(AppData.COOKBOOK, AppData.currentTab);
        // The path is kept because the same button is tapped three times: the player has two
        // cooking slots, so two taps start a cooking and the third cannot.
        var cook = CookbookController.current.recipes[0].cookButton.Path;
        Assert.Equal(["tap", "cook-start"], g.Heard(() => g.Host.Tap(cook)));
        Assert.Equal(["tap", "cook-start"], g.Heard(() => g.Host.Tap(cook), 0.5f));
        // Both slots are taken: the refusal is heard with its message.
        Assert.Equal(["tap", "refuse"], g.Heard(() => g.Host.Tap(cook)));
        Assert.Equal("waitToCook", AppController.current.theErrorMessage!.localizedMessage!.Entry);
        // Nothing is done here but wait: the recipes take 30 seconds, so 31 takes the game past
        // the end of the cooking.
        Assert.Contains("cook-done", g.Heard(() => { }, 31f));

        g.ShowTab("commands");
        var order = CommandsController.current.currentCommands[0];
        // The window of 1.5 seconds covers the sale and the whole flight of its coins.
        Assert.Equal(["tap", "serve", "coins-fly", "coins-land"], g.Heard(() => g.Host.Tap(order.sellButton.Path), 1.5f));
        // The reward display stays until touched, so it is dismissed here, outside Heard, and its
        // tap does not enter the next list.
        g.Host.Tap("main/reward");
        g.Host.Step(1f);

        g.ShowTab("challenges");
        var challenge = ChallengesController.current.currentChallenges[0];
        Assert.Equal(["tap", "fanfare", "coins-fly", "coins-land"], g.Heard(() => g.Host.Tap(challenge.reclaimButton.View.Path), 1.5f));
        g.Host.Tap("main/reward");
        g.Host.Step(1f);

        g.ShowTab("upgrades");
        var skill = UpgradesController.current.ingredientsUpdates[0];
        Assert.Equal(["tap", "level-up"], g.Heard(() => g.Host.Tap(skill.View.Path + "/buy")));
    }

    /// <summary>
    /// The last row is a reward name the test makes up: a reply the game does not know must end
    /// like a spin that won nothing.
    /// </summary>
    [Theory]
    [InlineData("recipes", "fanfare")]
    [InlineData("diamonds", "win")]
    [InlineData("ingredients", "win")]
    [InlineData("puzzle", "sparkle")]
    [InlineData("nothing", "lose")]
    [InlineData("something new", "lose")]
    public void A_spin_ends_in_the_sound_of_its_reward(string reward, string heard)
    {
        var g = new SoundGame();
        g.ShowTab("machineslot");
        // Adds the members that go with the reward. The recipe and ingredient ids, 1 and 10, are
        // ones the start-up reply defines. The last two rows add nothing.
        g.AnswerSpins(reward, reward switch
        {
            "recipes" => ",\"recipes\":{\"1\":{\"nb\":1}}",
            "diamonds" => ",\"diamonds\":3",
            "ingredients" => ",\"ingredients\":{\"10\":{\"nb\":2}}",
            "puzzle" => ",\"puzzle\":3",
            _ => "",
        });
        // Counted after the tab is shown, so its tap and slide stay out of the names.
        int before = g.Sound.Effects.Count;
        g.Host.Tap(SoundGame.Play);
        Assert.True(g.Host.StepUntil(() => !MachineSlotController.current.isPlaying, 15f));
        var names = g.Sound.NamesSince(before);
        Assert.Equal(3, names.Count(n => n == "reel-stop"));
        // The sound right after the last reel stop is the one that tells the result. With tap,
        // spin and three stops, the last stop is at index 4 and the result is read at index 5,
        // whatever follows it.
        Assert.Equal(heard, names[names.ToList().LastIndexOf("reel-stop") + 1]);
    }

    [Fact]
    public void A_burst_of_fifty_coins_is_heard_once_in_the_air_and_once_landing()
    {
        var g = new SoundGame();
        var machine = MachineSlotController.current;
        // Launched directly on the game thread, so no tap is in the list. Fifty coins must give
        // two sounds, not a hundred.
        var names = g.Heard(() => g.Host.RunOnGameThread(() => FlyingCoins.Launch(machine.coinPrefab, machine.canvasRoot, 50)), 2f);
        Assert.Equal(["coins-fly", "coins-land"], names);
        // Diamonds take off with the same sound as coins but land with a sparkle.
        names = g.Heard(() => g.Host.RunOnGameThread(() => FlyingCoins.Launch(machine.diamondPrefab, machine.canvasRoot, 20)), 2f);
        Assert.Equal(["coins-fly", "sparkle"], names);
    }

    [Fact]
    public void Many_taps_at_once_take_the_voices_in_turn_so_the_oldest_is_cut()
    {
        var g = new SoundGame();
        // Taken from the cue itself, so the test still holds if the number of voices is changed.
        int voices = SoundCues.Of(GameEvent.ButtonTap).Voices;
        int before = g.Sound.Effects.Count;
        // Two full rounds and one more: with three voices that would be seven taps on voices 0, 1,
        // 2, 0, 1, 2, 0.
        for (int i = 0; i < voices * 2 + 1; i++)
        {
            g.Host.RunOnGameThread(() => GameEvents.Raise(GameEvent.ButtonTap));
            // The pause has to be longer than the cue's shortest gap, or some of these taps would
            // be dropped and the count below would fall short.
            g.Host.Step(0.05f);
        }
        var taps = g.Sound.Effects.Skip(before).ToList();
        Assert.Equal(voices * 2 + 1, taps.Count);
        // The turn starts at voice 0 because no tap has been played before the loop; a tap added
        // above it would shift the whole sequence.
        Assert.Equal(Enumerable.Range(0, taps.Count).Select(i => i % voices), taps.Select(t => t.Voice));
        // Within the cue's shortest gap a second tap is not heard at all.
        int count = g.Sound.Effects.Count;
        // Both are raised in one call with no game time between them, so the count goes up by one
        // and not by two.
        g.Host.RunOnGameThread(() => { GameEvents.Raise(GameEvent.ButtonTap); GameEvents.Raise(GameEvent.ButtonTap); });
        Assert.Equal(count + 1, g.Sound.Effects.Count);
    }

    [Fact]
    public void The_connection_lost_and_won_back_are_heard()
    {
        var g = new SoundGame();
        // Replaces the working reply with a failure of the network itself. It has no effect until
        // a cook button is tapped further down.
        g.Web.On("/cook", _ => new WebResponse { IsNetworkError = true, Error = "connection refused" });
        var cards = CookbookController.current.recipes;
        // A popup is opened first so that the loss has something to sweep away.
        g.Host.RunOnGameThread(() => AppController.current.DisplayHintPopup(1, true, true));
        g.Host.Step(1f);
        // The popup swept away by the loss goes quietly: the loss is all the player hears, and the music is no longer held down for it.
        var lost = g.Heard(() => g.Host.RunOnGameThread(() => AppController.current.ConnectionLost()), 0.5f);
        Assert.Equal(["disconnect"], lost);
        Assert.True(g.Host.IsVisible("main/connectionLost"));
        Assert.Equal(0, g.Director.OpenPopups);
        // Only /cook is scripted to fail at the network, so winning the connection back can
        // succeed.
        Assert.Contains("reconnect", g.Heard(() => g.Host.RunOnGameThread(AppController.current.TryReconnect), 0.5f));
        // A failed request is heard as a loss too.
        Assert.Contains("disconnect", g.Heard(() => g.Host.Tap(cards[0].cookButton.Path), 1.5f));
        Assert.Contains("reconnect", g.Heard(() => g.Host.RunOnGameThread(AppController.current.TryReconnect), 0.5f));
        // A later start-up reply (a reload after a pause) is no reconnection.
        Assert.DoesNotContain("reconnect", g.Heard(() => g.Host.RunOnGameThread(AppController.current.AppResume), 0.5f));
    }

    [Fact]
    public void Popups_are_heard_opening_and_closing_and_the_music_dips_under_them()
    {
        var g = new SoundGame();
        // Lets the music finish fading in, so that the level read next is the full one.
        g.Host.Step(2f);
        float full = g.Sound.MusicVolume;
        // The setting is a percentage and the player's volume runs from 0 to 1, so the default of
        // 60 is heard as 0.6.
        Assert.Equal(SoundSettings.DefaultMusicVolume / 100f, full, 3);
        // At rest the sound takes no frames at all; a fade takes them only while it runs.
        var frames = g.Host.Find("main/audio")!.Get<SoundFrames>()!;
        Assert.False(frames.Enabled);

        // One second is enough for the dip to finish, which is why the level is exact and the
        // frames are off again just below.
        Assert.Equal(["popup-open"], g.Heard(() => g.Host.RunOnGameThread(() => AppController.current.DisplayHintPopup(1, true, true)), 1f));
        Assert.Equal(full * SoundDirector.DuckedLevel, g.Sound.MusicVolume, 3);
        Assert.False(frames.Enabled);
        var popup = AppController.current.canvasRoot.Children.Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().First();
        // Heard as the close is tapped, not once the popup has shrunk away.
        Assert.Equal(["tap", "popup-close"], g.Heard(() => g.Host.Tap(popup.topCloseButton.Path), 0.05f));
        // Gives the popup time to go and the music time to rise; the silent second after it shows
        // that the close is not heard a second time.
        g.Host.Step(2f);
        Assert.Empty(g.Heard(() => g.Host.Step(1f)));
        Assert.Equal(full, g.Sound.MusicVolume, 3);
        Assert.Equal(0, g.Director.OpenPopups);
        Assert.False(frames.Enabled);
    }

    [Fact]
    public void A_coin_pack_of_the_market_is_heard_refused_beyond_the_diamonds_and_bought_within_them()
    {
        var g = new SoundGame();
        g.Host.Tap("main/hub/coins/shop");
        g.Host.Step(0.5f);
        var packs = ShopController.current.coinItems;
        // Finds the price button by the pack's code name; Single throws if the pack is missing or
        // listed twice.
        string Buy(string pack) => packs.Single(p => p.codeName == pack).priceButton.View.Path;
        // This pack costs 20 diamonds and the player has 10; the next one costs 5.
        Assert.Equal(["tap", "refuse"], g.Heard(() => g.Host.Tap(Buy("2000_coins")), 0.5f));
        Assert.Equal(["tap", "purchase"], g.Heard(() => g.Host.Tap(Buy("400_coins")), 0.5f));
        // One request in all: the refused pack was turned down in the game and never sent to the
        // server.
        Assert.Equal(["400_coins"], g.Web.To("/buyItem").Select(r => r.Field("key")));
    }

    /// <summary>
    /// The endpoint is called with a good and a bad result in turn, and the cue may be heard only
    /// for the good one. For /buyItem the result "recipes" counts as a yes too.
    /// </summary>
    [Theory]
    [InlineData("/buyItem", "ok", "purchase", true)]
    [InlineData("/buyItem", "recipes", "purchase", true)]
    [InlineData("/buyItem", "error", "purchase", false)]
    [InlineData("/buyUtensil", "ok", "fanfare", true)]
    [InlineData("/buyUtensil", "error", "fanfare", false)]
    [InlineData("/completemenu", "ok", "fanfare", true)]
    [InlineData("/completemenu", "error", "fanfare", false)]
    [InlineData("/dailyGift", "ok", "sparkle", true)]
    [InlineData("/dailyGift", "error", "sparkle", false)]
    public void A_purchase_an_unlock_or_a_gift_is_heard_when_the_server_says_yes(string endpoint, string result, string cue, bool heard)
    {
        var g = new SoundGame();
        // One body serves all the endpoints: it carries the members any of them needs, and only
        // the result differs between rows.
        g.Web.On(endpoint, "{\"result\":\"" + result + "\",\"reward\":\"coins\",\"coins\":5,\"recipes\":{},\"player\":{\"id\":7,\"coins\":100,\"energy\":20,\"cookingslots\":2,\"lastmenu\":1,\"lastviewablemenu\":1}}");
        var provider = RemoteProvider.current;
        // The last arm stands for /completemenu. A new endpoint added to the rows needs its own
        // arm, or it would call that one.
        Action call = endpoint switch
        {
            "/buyItem" => () => provider.BuyItem("pack"),
            "/buyUtensil" => () => provider.BuyUtensil(7),
            "/dailyGift" => provider.DailyGift,
            _ => provider.CompleteMenuAction,
        };
        var names = g.Heard(() => g.Host.RunOnGameThread(call), 0.5f);
        Assert.Equal(heard, names.Contains(cue));
    }
}
