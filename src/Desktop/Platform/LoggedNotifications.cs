using Yumlira.Engine;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// The desktop's local notifications for now: nothing is shown on the desktop yet, so each
/// scheduled notification is written to the debug log (and kept, so cancelling works) rather than
/// silently dropped. The session-bus notifications replace it.
/// </summary>
sealed class LoggedNotifications : ILocalNotifications
{
    readonly MemoryNotifications kept = new();

    public void RegisterChannel(string id, string name, string description)
    {
        kept.RegisterChannel(id, name, description);
        DebugLog.Log($"notifications: channel {id} registered (desktop stand-in: notifications are logged, not shown)");
    }

    public int Schedule(LocalNotification n, string channelId)
    {
        int id = kept.Schedule(n, channelId);
        DebugLog.Log($"notifications: #{id} \"{n.Title}\" due {n.FireTime:u} on {channelId} (logged, not shown)");
        return id;
    }

    public void Cancel(int id)
    {
        if (kept.Scheduled.ContainsKey(id)) DebugLog.Log($"notifications: #{id} cancelled");
        kept.Cancel(id);
    }

    public void CancelAll()
    {
        if (kept.Scheduled.Count > 0) DebugLog.Log($"notifications: {kept.Scheduled.Count} cancelled");
        kept.CancelAll();
    }
}
