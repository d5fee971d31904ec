/*
 * Follows the client through its start-up call in four situations: a new player, a server on
 * https, a server stopped and started again, and a client closed during a spin. Each test starts
 * its own LiveGame, gives it focus and plays until Loaded before it acts. What the client believes
 * is read from AppData and the views, what it sent from game.Sent, and what the server holds from
 * a direct PostAsync. The last two tests compare these sides after the break.
 */
using System.Text.Json.Nodes;
using Yumlira.Game;

namespace Yumlira.EndToEnd.Tests;

/// <summary>A new player's first start against the real server, and a lost connection won back.</summary>
public class StartAndReconnectTests
{
    const string Fade = "main/fade", ConnectionLost = "main/connectionLost";

    /// <summary>
    /// A failed start also ends with the fade down, but under the connection-lost panel, so waiting
    /// for the fade alone would take a failure for a success.
    /// </summary>
    static bool Loaded(LiveGame game) => !game.Shows(Fade) && !game.Shows(ConnectionLost) && AppData.texts != null;

    [Fact]
    public async Task A_first_start_shows_the_new_players_coins_and_the_introduction()
    {
        await using var game = await LiveGame.StartAsync();
        Assert.True(game.Shows(Fade));

        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)), "the game did not load from the server");

        Assert.Equal("500", game.Coins);
        Assert.Equal("10", game.Host.TextOf("main/hub/diamonds/value"));
        Assert.True(game.Shows("main/popupHelp/popup/intro0"));
        Assert.False(game.Shows("main/popupHelp/popup/intro1"));
        Assert.Matches("^[0-9a-f]{32}$", RemoteProvider.current.uniqId);
        Assert.True(AppData.playerId > 1);
    }

    [Fact]
    public async Task The_game_plays_over_https_with_a_server_given_a_certificate()
    {
        // Declared before the game, so it is disposed after it: the server has its certificate for
        // as long as it runs.
        using var certificate = Yumlira.Engine.Testing.ThrowawayCertificate.Make();
        await using var game = await LiveGame.StartAsync(certificate: certificate);
        Assert.StartsWith("https://", game.ServerUrl);
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)), "the game did not load over https");
        Assert.Equal("500", game.Coins);
        Assert.True(game.Shows("main/popupHelp/popup/intro0"));
    }

    [Fact]
    public async Task A_stopped_server_shows_the_connection_lost_panel_and_the_retry_brings_the_same_player_back()
    {
        await using var game = await LiveGame.StartAsync();
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)));
        var identity = RemoteProvider.current.uniqId;
        var player = AppData.playerId;

        // Something the server keeps: a purchase of eggs at the market price of its content.
        const int Egg = 2;
        var spinner = game.Host.Find("main/loadSpinner");
        game.Host.RunOnGameThread(() => RemoteProvider.current.BuyIngredient(Egg));
        // The spinner going away marks the end of the purchase call; the next check makes sure
        // that it did not end in a lost connection.
        Assert.True(game.PlayUntil(() => !spinner.ActiveSelf));
        Assert.False(game.Shows(ConnectionLost));
        // A new player has 500 coins, so this lower balance tells the kept player from a fresh
        // one: at a price of 20, say, it would be 480.
        int coinsLeft = 500 - MarketPrice(Egg);

        await game.StopServerAsync();
        game.Host.RunOnGameThread(() => RemoteProvider.current.FirstCall());
        Assert.True(game.PlayUntil(() => game.Shows(ConnectionLost)), "no connection-lost panel with the server stopped");
        Assert.False(game.Shows(Fade));

        // A retry while the server is still away comes back to the same panel, not to an endless fade.
        int calls = game.Sent("/init");
        game.Host.Tap(ConnectionLost + "/box/retry");
        // Read straight after the tap with no step between, so the retry has to send its call at
        // once, and only one.
        Assert.Equal(calls + 1, game.Sent("/init"));
        Assert.True(game.PlayUntil(() => game.Shows(ConnectionLost) && !game.Shows(Fade)));

        await game.StartServerAsync();
        calls = game.Sent("/init");
        game.Host.Tap(ConnectionLost + "/box/retry");
        Assert.Equal(calls + 1, game.Sent("/init"));
        // Waits for the balance as well as for Loaded, so the hub's text must have caught up with
        // the server's record.
        Assert.True(game.PlayUntil(() => Loaded(game) && game.Coins == coinsLeft.ToString()),
            "after the retry the hub shows " + game.Coins + " coins, expected " + coinsLeft);

        Assert.Equal(identity, RemoteProvider.current.uniqId);
        Assert.Equal(player, AppData.playerId);
    }

    [Fact]
    public async Task A_game_quit_mid_spin_shows_on_its_next_start_what_the_server_kept_of_the_spin()
    {
        await using var game = await LiveGame.StartAsync();
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)));
        var machine = MachineSlotController.current;
        machine.firstSmPlays = 6;   // the one-time autoplay hint is not what this test is about
        int energy = AppData.playerEnergy;

        // The reels turn and the spin's request leaves; the game is closed before it reads the reply.
        game.Host.RunOnGameThread(machine.OnClickPlayButton);
        Assert.True(machine.isPlaying);
        Assert.Equal(1, game.Sent("/slotmachineplay"));
        JsonNode? record = null;
        // Asks the server itself, up to 100 times 50 ms apart, until the spin's one energy is
        // gone. The game is not stepped meanwhile, since playing on would let the client read the
        // reply. Running out of tries is caught by the assert after the loop.
        for (int i = 0; i < 100 && Reply.Int(Reply.Path(record, "player", "energy")) != energy - 1; i++)
        {
            await Task.Delay(50, TestContext.Current.CancellationToken);
            record = await game.PostAsync("/init", ("fbId", ""), ("platform", "android"), ("locale", ""));
        }
        Assert.Equal(energy - 1, Reply.Int(Reply.Path(record, "player", "energy")));

        game.RestartClient();
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)), "the game did not start again");
        var player = Reply.Get(record, "player");
        // The spin's reward is left to chance, so coins, diamonds and pieces are compared with the
        // server's record and not with fixed numbers; only the energy is known beforehand.
        Assert.Equal((Reply.Int(Reply.Get(player, "coins")), Reply.Int(Reply.Get(player, "diamonds")), Reply.Int(Reply.Get(player, "puzzlepieces")), energy - 1),
                     (AppData.playerCoins, AppData.playerDiamonds, AppData.playerPuzzlePieces, AppData.playerEnergy));
        Assert.Equal(AppData.playerCoins.ToString(), game.Coins);
        // Compared as JSON text, so the order of the members has to match too.
        Assert.Equal(Reply.Get(record, "collection")!.ToJsonString(), AppData.cookbook!.ToJsonString());
        // Read from current again, because the machine variable still holds the controller from
        // before the restart.
        Assert.False(MachineSlotController.current.isPlaying);
        Assert.False(game.Shows(ConnectionLost));
    }

    /// <summary>An ingredient's price at the market, as the server's own content file sets it.</summary>
    static int MarketPrice(int ingredient)
    {
        // The content is read from the test's own output folder. Single throws when the id is
        // missing or appears twice, so a changed content file fails here and not with a wrong
        // price.
        var content = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "ingredients.json")));
        var entry = content!["ingredients"]!.AsArray().Single(i => (int)i!["id"]! == ingredient);
        return (int)entry!["market"]!["price"]!;
    }
}
