namespace Yumlira.Engine;

/// <summary>One local notification to show at a time, while the game is in the background.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, string SmallIcon = "", string LargeIcon = "");

/// <summary>
/// How a channel's notifications behave. Importance on the phone scale: 2 low, 3 default, 4 high.
/// Lock-screen visibility 0 is private.
/// </summary>
public sealed record NotificationChannel(
    string Id, string Name, string Description, int Importance = 3,
    bool CanBypassDnd = false, bool CanShowBadge = true, bool EnableLights = false,
    bool EnableVibration = false, long[]? VibrationPattern = null, int LockScreenVisibility = 0);

/// <summary>Local notifications: a channel, then notifications scheduled by fire time and cancelled by id.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules on the channel; returns the notification's id.</summary>
    int Schedule(LocalNotification notification, string channelId);
    /// <summary>Drops a scheduled notification, or removes it from view if it is showing already.</summary>
    void Cancel(int id);
    /// <summary>Drops every scheduled notification and removes those showing.</summary>
    void CancelAll();
}

/// <summary>Notifications kept in memory (tests, and hosts with nowhere to show them).</summary>
public sealed class MemoryNotifications : ILocalNotifications
{
    int nextId = 1;
    public Dictionary<int, (LocalNotification Notification, string Channel)> Scheduled { get; } = new();
    public List<NotificationChannel> Channels { get; } = new();

    public void RegisterChannel(NotificationChannel channel)
    {
        Channels.RemoveAll(c => c.Id == channel.Id);
        Channels.Add(channel);
    }

    public int Schedule(LocalNotification n, string channelId)
    {
        int id = nextId++;
        Scheduled[id] = (n, channelId);
        return id;
    }

    public void Cancel(int id) => Scheduled.Remove(id);
    public void CancelAll() => Scheduled.Clear();
}
