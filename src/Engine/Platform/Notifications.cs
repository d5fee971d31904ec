namespace Yumlira.Engine;

/// <summary>One local notification to show at a time, while the game is in the background.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, string SmallIcon = "", string LargeIcon = "");

/// <summary>Local notifications: a channel, then notifications scheduled by fire time and cancelled by id.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(string id, string name, string description);
    /// <summary>Schedules on the channel; returns the notification's id.</summary>
    int Schedule(LocalNotification notification, string channelId);
    void Cancel(int id);
    void CancelAll();
}

/// <summary>Notifications kept in memory (tests, and hosts with nowhere to show them).</summary>
public sealed class MemoryNotifications : ILocalNotifications
{
    int nextId = 1;
    public Dictionary<int, (LocalNotification Notification, string Channel)> Scheduled { get; } = new();
    public List<string> Channels { get; } = new();

    public void RegisterChannel(string id, string name, string description) { if (!Channels.Contains(id)) Channels.Add(id); }

    public int Schedule(LocalNotification n, string channelId)
    {
        int id = nextId++;
        Scheduled[id] = (n, channelId);
        return id;
    }

    public void Cancel(int id) => Scheduled.Remove(id);
    public void CancelAll() => Scheduled.Clear();
}
