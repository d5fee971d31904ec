/*
 * Runs DesktopNotifications on a fake clock, so notifications fall due only when a test advances
 * it. SessionBus supplies a private bus whose Desktop records what was shown and closed.
 * Scheduling follows the fake clock but bus traffic takes real time, so tests advance first and
 * then poll with NotificationService.Eventually. The last test gives no usable bus address and
 * reads the debug log instead.
 */
using Microsoft.Extensions.Time.Testing;
using Yumlira.Desktop.Platform;
using Yumlira.Engine;

namespace Yumlira.Desktop.Tests.Platform;

/// <summary>
/// The desktop's local notifications against a session bus the test starts itself: shown at their
/// time through the desktop's notification service, closed when cancelled.
/// </summary>
public class DesktopNotificationsTests
{
    static readonly NotificationChannel Common = new("common", "Common", "Common notifications", Importance: 4);

    /// <summary>
    /// The due time is counted from the fake clock, never the machine's; a negative number of
    /// seconds gives a time already past.
    /// </summary>
    static LocalNotification At(FakeTimeProvider clock, double seconds, string title = "Préparation terminée") =>
        new(title, "Votre préparation est terminée", clock.GetLocalNow().DateTime.AddSeconds(seconds));

    [Fact]
    public async Task A_notification_shows_on_the_desktop_at_its_time_and_closes_when_cancelled()
    {
        await using var bus = await SessionBus.StartAsync();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var notes = new DesktopNotifications(bus.Address, clock);
        notes.RegisterChannel(Common);
        int delivered = 0;
        // The event may be raised on another thread, hence the interlocked count.
        notes.Delivered += _ => Interlocked.Increment(ref delivered);

        int dish = notes.Schedule(At(clock, 602), "common");
        int energy = notes.Schedule(At(clock, 1200, "Énergie rechargée !"), "common");
        Assert.NotEqual(dish, energy);

        // One second short of the 602 at which the first notification is due.
        clock.Advance(TimeSpan.FromSeconds(601));
        Assert.Empty(bus.Desktop.Notified);

        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await NotificationService.Eventually(() => delivered == 1));
        var shown = Assert.Single(bus.Desktop.Notified);
        Assert.Equal(("Yumlira Cooking", "Préparation terminée", "Votre préparation est terminée", (byte)1),
                     (shown.App, shown.Summary, shown.Body, shown.Urgency));

        notes.Cancel(dish);
        // The desktop closes by the id it gave when showing, which is not the id Schedule
        // returned, so the check uses shown.Id.
        Assert.True(await NotificationService.Eventually(() => bus.Desktop.Closed.Contains(shown.Id)));

        // The clock now stands at 601 + 1 + 600 = 1202 seconds, past the second notification's
        // 1200.
        clock.Advance(TimeSpan.FromSeconds(600));
        Assert.True(await NotificationService.Eventually(() => delivered == 2));
        Assert.Equal(new[] { "Préparation terminée", "Énergie rechargée !" }, bus.Desktop.Notified.Select(n => n.Summary));
    }

    [Fact]
    public async Task Cancelling_all_closes_the_shown_ones_and_the_waiting_ones_never_show()
    {
        await using var bus = await SessionBus.StartAsync();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        using var notes = new DesktopNotifications(bus.Address, clock);
        int delivered = 0;
        notes.Delivered += _ => Interlocked.Increment(ref delivered);

        notes.Schedule(At(clock, -30, "already due"), "common");   // a time already past shows at once
        notes.Schedule(At(clock, 10, "soon"), "common");
        notes.Schedule(At(clock, 3600, "later"), "common");
        // At 10 seconds the overdue and the "soon" notifications are both due, while "later" waits
        // for 3600.
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.True(await NotificationService.Eventually(() => delivered == 2));

        notes.CancelAll();
        var shownIds = bus.Desktop.Notified.Select(n => n.Id).ToHashSet();
        // Set equality demands that both shown notifications are closed and that no other id is.
        Assert.True(await NotificationService.Eventually(() => shownIds.SetEquals(bus.Desktop.Closed)));

        // Two hours pass the 3600 seconds of "later", so it would show now if CancelAll had left
        // it waiting.
        clock.Advance(TimeSpan.FromHours(2));
        notes.Cancel(12345);   // unknown ids are nothing to cancel
        // Sorted by title, so the check does not depend on which of the two reached the desktop
        // first.
        Assert.Equal(new[] { "already due", "soon" }, bus.Desktop.Notified.Select(n => n.Summary).Order());
        Assert.Equal(2, delivered);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/nonexistent/yumlira/bus")]
    public async Task Without_a_session_bus_each_notification_is_logged_once_and_the_game_carries_on(string? address)
    {
        var lines = new List<string>();
        // Lines can arrive from other threads, so the list is locked here and copied under the
        // same lock before it is searched.
        void Keep(LogKind kind, string text) { lock (lines) lines.Add(text); }
        DebugLog.Enabled = true;
        DebugLog.WriteToConsole = false;
        DebugLog.MessageLogged += Keep;
        try
        {
            var clock = new FakeTimeProvider();
            using var notes = new DesktopNotifications(address, clock);
            int delivered = 0;
            notes.Delivered += _ => Interlocked.Increment(ref delivered);
            notes.Schedule(At(clock, 5, "Nouvelle commande"), "common");
            notes.Schedule(At(clock, 6, "Énergie rechargée !"), "common");
            clock.Advance(TimeSpan.FromSeconds(6));
            // Delivered has to be raised for both even though no desktop could show them.
            Assert.True(await NotificationService.Eventually(() => delivered == 2));
            notes.CancelAll();

            List<string> seen;
            lock (lines) seen = lines.ToList();
            // Two notifications fail, yet the reason may be logged only once; each title must
            // still appear in exactly one line.
            Assert.Single(seen, l => l.StartsWith("desktop notifications unavailable", StringComparison.Ordinal));
            Assert.Single(seen, l => l.Contains("Nouvelle commande", StringComparison.Ordinal));
            // MessageLogged is static, so the handler has to come off below even when a check
            // fails, or it would go on collecting lines from later tests.
            Assert.Single(seen, l => l.Contains("Énergie rechargée !", StringComparison.Ordinal));
        }
        finally { DebugLog.MessageLogged -= Keep; }
    }
}
