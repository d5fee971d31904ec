/*
 * Sends a Kitchen game to the background with SetPaused and inspects what it leaves with the
 * platform's notifications, then brings it back and checks that they are withdrawn. Three kinds
 * are covered: energy refilled, cooking done and new order. Cookings wait in
 * potentialNotifications until a pause schedules them, and the ids of what was scheduled are kept
 * in ScheduledNotifications. The Scheduled and Reports helpers read the notifications by title and
 * the /serverDebug messages sent on the way.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Orders;
using static Yumlira.Game.Tests.Orders.Kitchen;

namespace Yumlira.Game.Tests.Core;

/// <summary>What the game hands to the platform's notifications when it goes to the background, and takes back on return.</summary>
public class LocalNotificationsTests
{
    /// <summary>
    /// Filters by title because a single pause can schedule several kinds at once.
    /// </summary>
    static IEnumerable<LocalNotification> Scheduled(Kitchen k, string title) =>
        k.Host.Notifications.Scheduled.Values.Select(s => s.Notification).Where(n => n.Title == title);

    static List<string> Reports(Kitchen k) => k.Web.To("/serverDebug").Select(r => r.Field("str")).ToList();

    [Fact]
    public void The_game_registers_its_one_channel()
    {
        var k = new Kitchen();
        var channel = Assert.Single(k.Host.Notifications.Channels);
        Assert.Equal(("common", "Common", "Common notifications", 4, false, false, false, false, 0),
                     (channel.Id, channel.Name, channel.Description, channel.Importance, channel.CanBypassDnd, channel.CanShowBadge,
                      channel.EnableLights, channel.EnableVibration, channel.LockScreenVisibility));
        Assert.Null(channel.VibrationPattern);
    }

    /// <summary>
    /// The gauge is full at 20 and each missing point takes 600 seconds: 19 gives 1 x 600 = 600 and
    /// 0 gives 20 x 600 = 12000. A wait of -1 means that no notification is expected, at a full
    /// gauge or above it.
    /// </summary>
    [Theory]
    [InlineData(19, 600)]
    [InlineData(0, 12000)]
    [InlineData(20, -1)]
    [InlineData(25, -1)]
    public void Going_away_tells_when_the_energy_will_be_full(int energy, int wait)
    {
        var k = new Kitchen();
        AppData.playerEnergy = energy;
        // The clock is read on both sides of the pause because the fire time is computed inside
        // it. It must lie two seconds past the wait, so 602 seconds ahead for an energy of 19.
        var before = DateTime.Now;
        k.Host.SetPaused(true);
        var after = DateTime.Now;

        var full = Scheduled(k, "Energy refilled!").ToList();
        if (wait < 0)
        {
            Assert.Empty(full);
            Assert.Equal(new[] { "nb Notifications ajoutées: 0" }, Reports(k));
            return;
        }
        var n = Assert.Single(full);
        Assert.Equal("Your energy is full again!", n.Text);
        Assert.InRange(n.FireTime, before.AddSeconds(wait + 2), after.AddSeconds(wait + 2));
        // The first report still says 0 although one notification was scheduled: it counts the
        // pending entries, and the energy notice is not one of them.
        Assert.Equal(new[] { "nb Notifications ajoutées: 0", "u 7 =>  timeToWait: " + wait }, Reports(k));
    }

    [Fact]
    public void Only_cookings_still_running_are_told_and_their_entries_stay_pending()
    {
        var k = new Kitchen();
        var app = AppController.current;
        // An add drops past entries before it puts in its own. The -10 entry goes when 300
        // arrives, but -3 comes last and stays, which leaves two; the pause then drops -3.
        app.AddPotentialNotification(LocalNotificationsChannel.CookingFinishedIn(-10));   // resumed after its end
        app.AddPotentialNotification(LocalNotificationsChannel.CookingFinishedIn(300));
        app.AddPotentialNotification(LocalNotificationsChannel.CookingFinishedIn(-3));
        Assert.Equal(2, app.potentialNotifications.Count);   // each add drops what is past

        k.Host.SetPaused(true);

        var dish = Assert.Single(Scheduled(k, "Cooking done"));
        Assert.Equal("Your dish is ready", dish.Text);
        // The clock is read after the entry was made, so the lower bound holds only because the
        // entry's time has a small margin over the 300 seconds.
        Assert.InRange(dish.FireTime, DateTime.Now.AddSeconds(300), DateTime.Now.AddSeconds(302));
        Assert.Equal(new[] { dish }, app.potentialNotifications);
        // The id that the platform gave is the one the app keeps.
        Assert.Equal(k.Host.Notifications.Scheduled.Single(s => s.Value.Notification == dish).Key, Assert.Single(app.ScheduledNotifications));
        Assert.All(k.Host.Notifications.Scheduled.Values, s => Assert.Equal("common", s.Channel));
        Assert.Equal("nb Notifications ajoutées: 1", Reports(k)[0]);
    }

    [Fact]
    public void A_waiting_customer_is_told_at_the_end_of_the_orders_countdown()
    {
        var k = new Kitchen(List(Order(1, 7, 1), NextOrderIn(90)), lastMenu: 3);
        // Taken before the pause and compared exactly: unlike the energy notice, this one has no
        // added seconds.
        var at = CommandsController.current.nextCommandDateTime;
        k.Host.SetPaused(true);
        var order = Assert.Single(Scheduled(k, "New order"));
        Assert.Equal(("1 new order is waiting", at), (order.Text, order.FireTime));

        // Only lastMenu differs from the first kitchen. At 1, with one order already there, no new
        // order is announced.
        var full = new Kitchen(List(Order(1, 7, 1), NextOrderIn(90)), lastMenu: 1);
        full.Host.SetPaused(true);
        Assert.Empty(Scheduled(full, "New order"));
    }

    [Fact]
    public void Coming_back_takes_every_notification_back_and_the_reload_tells_each_cooking_once()
    {
        var k = new Kitchen(List(NextOrderIn(90)));
        var app = AppController.current;
        // Low energy, a running cooking and a next order in 90 seconds make the three
        // notifications counted below. The one scheduled directly afterwards is unknown to the app
        // and must be taken back too.
        AppData.playerEnergy = 3;
        app.AddPotentialNotification(LocalNotificationsChannel.CookingFinishedIn(300));
        k.Host.SetPaused(true);
        Assert.Equal(3, k.Host.Notifications.Scheduled.Count);
        k.Host.Notifications.Schedule(StartUpReplies.SomeNotification("shown in the tray"), "common");

        k.Host.SetPaused(false);
        k.Host.SetFocus(true);

        Assert.Empty(k.Host.Notifications.Scheduled);
        // The reload re-creates the cookings from the server, each adding its entry again.
        Assert.Empty(app.potentialNotifications);
        k.Host.Step(0.1f);
        Assert.Equal(2, k.Web.To("/init").Count());
    }

    [Fact]
    public void One_cooking_is_told_once_however_many_start_up_replies_re_create_its_timer()
    {
        // The energy refresh and the reload after a link both end in the start-up call.
        var k = new Kitchen();
        // The two cookings share recipe and elapsed time and differ only in their hash, so they
        // must stay two. With 60 elapsed of 600 they are still running at the pause. Replace does
        // nothing if the text it looks for changes in StartUp, and the count of two cookings would
        // then fail.
        var reply = StartUp("[]", "[]").Replace("\"menu\":1,", "\"menu\":1,\"baseduration\":600,")
            .Replace(",\"commands\":", ",\"cookings\":[{\"recipeId\":7,\"elapsed\":60,\"hash\":\"h1\"},{\"recipeId\":7,\"elapsed\":60,\"hash\":\"h2\"}],\"commands\":");
        k.Web.On("/init", reply);
        // Entries that piled up with each reply would make six after three calls, where two are
        // expected.
        for (int i = 0; i < 3; i++)
        {
            k.Host.RunOnGameThread(RemoteProvider.current.FirstCall);
            k.Host.Step(0.1f);
        }
        Assert.Equal(2, AppData.cookingObjects.Count);

        k.Host.SetPaused(true);

        Assert.Equal(2, Scheduled(k, "Cooking done").Count());
        Assert.Equal(2, AppController.current.potentialNotifications.Count);
    }

    [Fact]
    public void A_focus_while_running_cancels_nothing()
    {
        var k = new Kitchen();
        int id = k.Host.Notifications.Schedule(StartUpReplies.SomeNotification(), "common");
        k.Host.SetFocus(true);
        Assert.True(k.Host.Notifications.Scheduled.ContainsKey(id));
    }
}
