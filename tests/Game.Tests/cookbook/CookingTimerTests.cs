/*
 * Runs cookings through the whole game, built by CookbookGame from a start-up reply each test can
 * edit, with a scripted web in place of the server. Stepping the host moves the game clock, and
 * the checks then read AppData.cookingObjects, the bars on the cards and the requests sent. A
 * cooking starts from the start-up list or from a card's launch, runs out its recipe's duration,
 * and leaves the list when /completedcook is answered ok. Replies are scripted before the step or
 * launch that asks for them. Reloads replace the list, so objects taken before one are kept only
 * to check that they were destroyed.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine.Testing;

namespace Yumlira.Game.Tests.Cookbook;

/// <summary>The running cookings: their timers on the game clock, their hashes, their slots and their reminders.</summary>
public class CookingTimerTests
{
    /// <summary>
    /// Keeps the entries in the order given, which the tests rely on when they compare ids and
    /// hashes as sequences.
    /// </summary>
    static JsonArray Cookings(params (int recipe, float elapsed, string hash)[] list)
    {
        var a = new JsonArray();
        foreach (var (recipe, elapsed, hash) in list) a.Add(new JsonObject { ["recipeId"] = recipe, ["elapsed"] = elapsed, ["hash"] = hash });
        return a;
    }

    /// <summary>
    /// The bar starts at 450 / 600 = 0.75, and only the 150 seconds left are waited for, not the
    /// full duration.
    /// </summary>
    [Fact]
    public void A_resumed_cooking_finishes_its_remaining_time_and_its_bar_starts_where_it_is()
    {
        // Recipe 4 is on menu 2 with a base of 300 s: 600 s, of which 450 are already cooked.
        var g = new CookbookGame(s => { s["player"]!["lastmenu"] = 2; s["cookings"] = Cookings((4, 450, "srv-1")); });
        g.Web.On("/completedcook", """{"result":"ok"}""");
        g.Launch();

        var cooking = AppData.cookingObjects.Single();
        Assert.Equal((600f, "srv-1"), (cooking.duration, cooking.hash));
        var bar = g.Card(0).currentCookings.Single();
        Assert.Equal(0.75f, bar.progressBarFill.FillAmount, 2);

        // 450 + 149 = 599 s, one second short, so nothing may be sent yet; the next 1.5 s crosses
        // 600.
        g.Host.Step(149);
        Assert.Empty(g.Web.To("/completedcook"));
        Assert.InRange(bar.progressBarFill.FillAmount, 0.99f, 1f);
        g.Host.Step(1.5f);
        var sent = g.Web.To("/completedcook").Single();
        Assert.Equal(("4", "srv-1"), (sent.Field("recipeId"), sent.Field("hash")));
        Assert.Equal(2, g.Dishes(4));
        Assert.Empty(AppData.cookingObjects);
        Assert.True(cooking.View.IsDestroyed);
    }

    /// <summary>
    /// Ids come from a counter that a reload does not rewind: three cookings from the start-up
    /// reply take 1 to 3, the launch takes 4, and the two rebuilt on resume take 5 and 6. Matching
    /// by id therefore cannot mistake a new cooking for one from before the reload.
    /// </summary>
    [Fact]
    public void Local_ids_keep_growing_across_reloads()
    {
        var g = new CookbookGame(s => { s["player"]!["cookingslots"] = 9; s["cookings"] = Cookings((1, 5, "a"), (3, 1, "b"), (1, 2, "c")); }).Launch();
        Assert.Equal(new[] { 1, 2, 3 }, AppData.cookingObjects.Select(c => c.id));
        int launched = 0;
        g.Run(() => launched = g.Page.LaunchCooking(3));
        Assert.Equal(4, launched);

        g.StartUp["cookings"] = Cookings((1, 5, "a"), (3, 1, "b"));
        g.Run(AppController.current.AppResume);
        g.Host.Step(0.1f);
        Assert.Equal(new[] { 5, 6 }, AppData.cookingObjects.Select(c => c.id));
        Assert.Equal(new[] { "a", "b" }, AppData.cookingObjects.Select(c => c.hash));
    }

    [Fact]
    public void A_second_start_up_reply_without_the_reload_runs_each_cooking_once()
    {
        var g = new CookbookGame(s => s["cookings"] = Cookings((1, 5, "a"), (3, 1, "b"))).Launch();
        var first = AppData.cookingObjects.ToArray();
        g.Run(AppController.current.ReloadApp);                         // as after an account link
        g.Host.Step(0.1f);
        Assert.Equal(new[] { "a", "b" }, AppData.cookingObjects.Select(c => c.hash));
        // The earlier objects must be gone as well as the list replaced, since one left alive
        // would keep its own timer and bar.
        Assert.All(first, c => Assert.True(c.View.IsDestroyed));
        Assert.Single(g.Card(0).currentCookings);
    }

    [Fact]
    public void A_cooking_whose_cook_reply_never_came_reports_an_empty_hash_and_still_frees_its_slot()
    {
        var g = new CookbookGame().Launch();
        // The error reply carries no hash, so the cooking keeps the empty one it was launched
        // with.
        g.Web.On("/cook", _ => ScriptedWeb.Json("{\"result\":\"error\"}"));
        g.Web.On("/completedcook", """{"result":"ok"}""");
        g.Run(g.Card(0).LaunchCooking);
        Assert.Equal("", AppData.cookingObjects.Single().hash);

        // Recipe 1 takes 120 s, so 121 s is just past its end.
        g.Host.Step(121);
        var sent = g.Web.To("/completedcook").Single();
        Assert.Equal(new[] { "deviceId", "recipeId", "hash", "vh" }, sent.FieldNames);
        Assert.Equal("", sent.Field("hash"));
        // The check value is an MD5 over the device id, the recipe id and a fixed phrase, joined
        // in that order.
        Assert.Equal(Yumlira.Game.AppTools.Md5(sent.Field("deviceId") + "1" + "Test#Pass!Phrase"), sent.Field("vh"));
        Assert.Empty(AppData.cookingObjects);
        Assert.Equal(2, g.Dishes(1));
    }

    [Fact]
    public void An_acknowledged_dish_removes_only_the_cooking_with_its_hash()
    {
        var g = new CookbookGame(s => s["player"]!["cookingslots"] = 3).Launch();
        var hashes = new Queue<string>(new[] { "first", "second" });
        g.Web.On("/cook", _ => ScriptedWeb.Json("{\"result\":\"ok\",\"hash\":\"" + hashes.Dequeue() + "\"}"));
        // Answers by hash, so the two completions of the same recipe get different results and
        // only the hash can tell them apart.
        g.Web.On("/completedcook", r => ScriptedWeb.Json(r.Field("hash") == "first" ? "{\"result\":\"ok\"}" : "{\"result\":\"error\"}"));
        // Two launches at three eggs each need six.
        g.Run(() => { AppData.cookbook!["ingredients"]!["objects"]!["10"]!["nb"] = 6; });
        g.Run(g.Card(0).LaunchCooking);
        g.Host.Step(5);
        g.Run(g.Card(0).LaunchCooking);
        Assert.Equal(2, g.Card(0).currentCookings.Count);
        Assert.Equal(new[] { "first", "second" }, AppData.cookingObjects.Select(c => c.hash));

        // Both 120 s cookings are over by now, the second having started 5 s after the first.
        g.Host.Step(130);
        Assert.Equal(2, g.Web.To("/completedcook").Count());
        // The refused one keeps its slot until the next reload.
        Assert.Equal("second", AppData.cookingObjects.Single().hash);
        // The same count as after the single acknowledged dish in the test above, so the refused
        // one adds nothing.
        Assert.Equal(2, g.Dishes(1));
    }

    [Fact]
    public void A_reload_before_the_cook_reply_drops_the_local_cooking_for_what_the_server_lists()
    {
        var g = new CookbookGame().Launch();
        // Holding replies leaves the launch without its hash. The hold is lifted before the resume
        // so that the new start-up reply gets through, and the old /cook reply is released only
        // once the list has been rebuilt. Arriving that late, it must neither bring the local
        // cooking back nor overwrite the server's hash.
        g.Web.Hold = true;
        g.Run(g.Card(0).LaunchCooking);
        var local = AppData.cookingObjects.Single();
        g.StartUp["cookings"] = Cookings((1, 3, "from-server"));
        g.Web.Hold = false;
        g.Run(AppController.current.AppResume);
        g.Host.Step(0.1f);
        g.Web.ReleaseAll();
        g.Host.Step(0.1f);

        Assert.True(local.View.IsDestroyed);
        Assert.Equal("from-server", AppData.cookingObjects.Single().hash);
        Assert.Single(g.Card(0).currentCookings);
    }

    [Fact]
    public void Each_cooking_leaves_a_reminder_due_when_it_ends()
    {
        var g = new CookbookGame(s => s["cookings"] = Cookings((1, 100, "x"))).Launch();
        var reminder = AppController.current.potentialNotifications.Single();
        Assert.Equal(("Cooking done", "Your dish is ready"), (reminder.Title, reminder.Text));
        // 120 s less the 100 already cooked leaves 20, measured on the wall clock rather than the
        // game clock.
        Assert.InRange((reminder.FireTime - DateTime.Now).TotalSeconds, 20, 23);

        // Until the game is paused the reminder is only a candidate; pausing hands it to the
        // host's scheduler.
        g.Host.SetPaused(true);
        Assert.Contains(g.Host.Notifications.Scheduled.Values, n => n.Notification == reminder);
    }

    [Fact]
    public void A_recipe_the_collection_lacks_completes_at_the_next_frame()
    {
        // Recipe 99 has no duration to wait out, so even with nothing elapsed its completion is
        // sent by the time the launch returns.
        var g = new CookbookGame(s => s["cookings"] = Cookings((99, 0, "ghost"))).Launch();
        Assert.Single(g.Web.To("/completedcook"));
    }
}
