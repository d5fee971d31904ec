/*
 * Plays the real client against a real server whose clock is a FakeTimeProvider, so a cooking's
 * whole duration passes without waiting for it. NewPlayerCooking brings a new game to one running
 * cooking that the server has acknowledged. Each test then moves both clocks with Wait and checks
 * the cards, the process-wide AppData and the requests sent.
 */
using Microsoft.Extensions.Time.Testing;
using Yumlira.Game;

namespace Yumlira.EndToEnd.Tests;

/// <summary>A new player's first cooking against the real server: launched, finished, and resumed after a restart.</summary>
public class CookingTests
{
    static bool Loaded(LiveGame game) => !game.Shows("main/fade") && AppData.texts != null && CookbookController.current.recipes[0].View.ActiveSelf;

    /// <summary>
    /// The count in the cookbook reply is one more than the dishes the card shows: a count of 2 is
    /// shown as "+1".
    /// </summary>
    static int Dishes(int recipeId) => Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", recipeId.ToString(), "nb"));

    /// <summary>Game time and server time move on together, a second at a time.</summary>
    static void Wait(LiveGame game, FakeTimeProvider time, int seconds)
    {
        // Single seconds keep the two clocks within a second of each other, where one jump would
        // let the server run far ahead of the game.
        for (int i = 0; i < seconds; i++)
        {
            time.Advance(TimeSpan.FromSeconds(1));
            game.Host.Step(1);
        }
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose of it.
    /// </summary>
    static async Task<(LiveGame game, FakeTimeProvider time, Recipe card, int recipe)> NewPlayerCooking()
    {
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var game = await LiveGame.StartAsync(serverTime: time);
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)), "the cookbook did not load from the server");
        var card = CookbookController.current.recipes[0];
        int recipe = card.id;
        Assert.True(card.IsCookable());
        game.Host.RunOnGameThread(card.LaunchCooking);
        // The cooking is listed with an empty hash until the server answers, so the slot count
        // alone would not prove that the server knows of it.
        Assert.True(game.PlayUntil(() => AppData.cookingObjects.Count == 1 && AppData.cookingObjects[0].hash != ""), "the server gave the cooking no hash");
        return (game, time, card, recipe);
    }

    [Fact]
    public async Task A_launched_cooking_turns_into_a_dish_once_its_time_is_up_and_frees_its_slot()
    {
        var (game, time, card, recipe) = await NewPlayerCooking();
        game.Host.MakeCurrent();   // the game was made in the helper's async flow
        await using var _ = game;
        int dishes = Dishes(recipe);
        float duration = AppData.cookingObjects[0].duration;
        Assert.True(duration > 2);
        Assert.Single(card.currentCookings);

        // Stops two to three seconds short: of 30.5 seconds, 28 pass and 2.5 are left, so the next
        // 3 go past the end.
        Wait(game, time, (int)duration - 2);
        Assert.Equal(0, game.Sent("/completedcook"));
        Wait(game, time, 3);
        Assert.True(game.PlayUntil(() => AppData.cookingObjects.Count == 0), "the finished cooking kept its slot");
        Assert.Equal(dishes + 1, Dishes(recipe));
        Assert.Empty(card.currentCookings);

        // The server counts the dish too: a fresh collection says the same.
        game.Host.RunOnGameThread(() => RemoteProvider.current.CookbookCall());
        int sent = game.Sent("/cookbook");
        Assert.True(game.PlayUntil(() => game.Sent("/cookbook") == sent && Dishes(recipe) == dishes + 1 && card.View.ActiveSelf));
        // The count rose from dishes to dishes + 1, and the card shows one less than the count.
        Assert.Equal("+" + dishes, card.recipeImage.nbAllTextGreen.Content);
    }

    [Fact]
    public async Task A_cooking_running_when_the_game_closes_resumes_with_its_remaining_time()
    {
        var (game, time, _, recipe) = await NewPlayerCooking();
        game.Host.MakeCurrent();   // the game was made in the helper's async flow
        await using var __ = game;
        float duration = AppData.cookingObjects[0].duration;
        Wait(game, time, 8);

        game.RestartClient();
        // Only the server's clock moves here, so the 10 seconds expected below are the 8 played
        // and these 2.
        time.Advance(TimeSpan.FromSeconds(2));                                      // the kitchen was closed for two seconds
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game) && AppData.cookingObjects.Count == 1), "the cooking did not come back");
        var resumed = AppData.cookingObjects[0];
        Assert.Equal(recipe, resumed.recipeId);
        Assert.Equal(10, resumed.Elapsed, 0.5);
        var bar = CookbookController.current.recipes[0].currentCookings.Single();
        Assert.Equal(10 / duration, bar.progressBarFill.FillAmount, 1);

        int dishes = Dishes(recipe);
        // Ten seconds are already used: of 30.5, another 18 leave 2.5, and the last 3 finish it.
        Wait(game, time, (int)duration - 10 - 2);
        Assert.Equal(0, game.Sent("/completedcook"));
        Wait(game, time, 3);
        Assert.True(game.PlayUntil(() => AppData.cookingObjects.Count == 0));
        Assert.Equal(dishes + 1, Dishes(recipe));
    }
}
