using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The game's local notifications: the "common" channel, and scheduling at pause / cancelling at
/// focus. The pending notifications themselves (cooking finished, energy full, new order) are
/// gathered by the screens that own those timers.
/// </summary>
public static class LocalNotificationsChannel
{
    public const string ChannelId = "common";

    public static void Register() => Services.Notifications?.RegisterChannel(ChannelId, "Yumlira Cooking", "Cuisine, énergie et commandes");

    /// <summary>Cancels what this process scheduled, then everything of the application.</summary>
    public static void CancelAll(AppController app)
    {
        var n = Services.Notifications;
        if (n == null) return;
        foreach (var id in app.ScheduledNotifications) n.Cancel(id);
        app.ScheduledNotifications.Clear();
        n.CancelAll();
    }

    /// <summary>Schedules every pending notification (none until the timers' screens add theirs).</summary>
    public static void ScheduleAll(AppController app)
    {
        var n = Services.Notifications;
        if (n == null) return;
        foreach (var p in app.potentialNotifications) app.ScheduledNotifications.Add(n.Schedule(p, ChannelId));
    }
}
