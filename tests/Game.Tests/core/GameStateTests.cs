/*
 * Checks that the static AppData and the controllers' current instances belong to whichever game
 * is in force, not to the process. Creating a fixture, running something on a host's thread or
 * calling MakeCurrent puts that game in force, and the statics then read and write its state. The
 * last test covers the other half of that state: the hub and energy texts that follow each write.
 */
using System.Text.Json.Nodes;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>Each game has a player of its own: two games in one process share nothing, and a new game starts fresh.</summary>
public class GameStateTests
{
    const string Coins = "main/hub/coins/value";

    [Fact]
    public void Two_games_side_by_side_keep_their_own_player_controllers_and_hub()
    {
        var a = new SceneFixture();
        var appA = AppController.current;
        var b = new SceneFixture();
        // The writes go through each host, so each lands in its own player although both use the
        // same static names.
        a.Host.RunOnGameThread(() => { AppData.playerCoins = 300; AppData.currentMenu = 4; });
        b.Host.RunOnGameThread(() => AppData.playerCoins = 7);

        Assert.Equal(("300", "7"), (a.Host.TextOf(Coins), b.Host.TextOf(Coins)));
        Assert.NotSame(appA, AppController.current);
        Assert.Equal((7, 1), (AppData.playerCoins, AppData.currentMenu));   // b ran last: b is in force
        a.Host.MakeCurrent();
        Assert.Equal((300, 4), (AppData.playerCoins, AppData.currentMenu));
        Assert.Same(appA, AppController.current);
    }

    [Fact]
    public void A_new_game_starts_from_the_first_values_whatever_the_game_before_it_did()
    {
        var before = new SceneFixture();
        AppData.cookbook = JsonNode.Parse("""{"recipes":{"objects":{"1":{"nb":3}}}}""");
        AppData.playerId = 42;
        AppData.LastCookingId = 9;
        AppData.playerUpgrades[1] = 5;
        AppData.fbFocus = true;
        // Looked up once before the next game starts, so that an answer kept from this one would
        // show up below as a recipe instead of null.
        _ = Collection.Recipe(1);

        _ = new SceneFixture();

        Assert.Null(AppData.cookbook);
        Assert.Null(Collection.Recipe(1));
        // Ids, the cooking counter and the menu begin at 1, not 0, and the canvas height at 1920.
        Assert.Equal((1, 1, 1, 1920f), (AppData.playerId, AppData.LastCookingId, AppData.currentMenu, AppData.canvasHeight));
        Assert.Empty(AppData.playerUpgrades);
        Assert.Empty(AppData.cookingObjects);
        Assert.False(AppData.fbFocus);
        Assert.Equal("", AppData.playerFbId);
        Assert.NotSame(before.Host, Yumlira.Engine.GameHost.Current);
    }

    [Fact]
    public void The_hub_and_the_energy_counter_show_a_count_as_soon_as_it_is_written_wherever_it_is_written()
    {
        var f = new SceneFixture();
        // No frame is stepped between the writes and the checks, so the writes themselves must
        // refresh the texts. Puzzle pieces read out of 4 and energy out of 20, and the energy has
        // two texts, the count and its outline, that must stay equal.
        f.Host.RunOnGameThread(() =>
        {
            AppData.playerCoins = 1250;
            AppData.playerDiamonds = 31;
            AppData.playerPuzzlePieces = 3;
            AppData.playerEnergy = 17;
        });

        Assert.Equal("1250", f.Host.TextOf(Coins));
        Assert.Equal("31", f.Host.TextOf("main/hub/diamonds/value"));
        Assert.Equal("3/4", f.Host.TextOf("main/hub/puzzle/value"));
        Assert.Equal("17 / 20", MachineSlotController.current.nbEnergyTxt.Content);
        Assert.Equal("17 / 20", MachineSlotController.current.nbEnergyTxtOutline.Content);
    }
}
