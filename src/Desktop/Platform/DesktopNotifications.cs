using Yumlira.Engine;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// Local notifications on the desktop: each scheduled notification waits in this process until
/// its fire time, then shows as a desktop notification over the session bus. Cancelling closes it,
/// whether it still waits or shows already. The game schedules only while its window is minimised
/// and cancels everything when it comes back, so notifications appear only while it is away.
/// Where the desktop has no session bus (or no notification service), each notification is
/// written to the log once, at its time, and the game carries on.
/// Timers and the bus work off the game thread and never wait for it: the game only calls in.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    readonly FreedesktopNotificationBus bus;
    readonly TimeProvider time;
    readonly object gate = new();
    readonly Dictionary<int, Entry> entries = new();
    readonly Dictionary<string, NotificationChannel> channels = new();
    int nextId = 1;
    bool busFailureLogged;

    sealed class Entry
    {
        public required LocalNotification Notification;
        public required string Channel;
        public ITimer? Timer;
        /// <summary>The desktop's id once shown.</summary>
        public uint? Shown;
        public bool Cancelled;
    }

    /// <param name="busAddress">The session bus address (DBUS_SESSION_BUS_ADDRESS); null when there is none.</param>
    public DesktopNotifications(string? busAddress, TimeProvider? time = null)
    {
        bus = new FreedesktopNotificationBus(busAddress);
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>The session bus of this desktop session, if any (its address, or the user's bus in the runtime folder).</summary>
    public static DesktopNotifications ForSessionBus() => new(Tmds.DBus.Protocol.DBusAddress.Session);

    /// <summary>Raised after a notification was handed to the desktop (or to the log), with its id; for the curious and for tests.</summary>
    public event Action<int>? Delivered;

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (gate) channels[channel.Id] = channel;
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        lock (gate)
        {
            int id = nextId++;
            var entry = new Entry { Notification = notification, Channel = channelId };
            entries[id] = entry;
            entry.Timer = time.CreateTimer(_ => _ = FireAsync(id), null, Due(notification.FireTime), Timeout.InfiniteTimeSpan);
            return id;
        }
    }

    public void Cancel(int id)
    {
        Entry? entry;
        lock (gate)
        {
            if (!entries.Remove(id, out entry)) return;
            entry.Cancelled = true;
        }
        Drop(entry);
    }

    public void CancelAll()
    {
        List<Entry> all;
        lock (gate)
        {
            all = entries.Values.ToList();
            entries.Clear();
            foreach (var e in all) e.Cancelled = true;
        }
        foreach (var e in all) Drop(e);
    }

    /// <summary>How long until a fire time, read as local time unless it says it is UTC; past times fire at once.</summary>
    TimeSpan Due(DateTime fireTime)
    {
        var now = fireTime.Kind == DateTimeKind.Utc ? time.GetUtcNow().UtcDateTime : time.GetLocalNow().DateTime;
        var due = fireTime - now;
        return due < TimeSpan.Zero ? TimeSpan.Zero : due;
    }

    async Task FireAsync(int id)
    {
        Entry? entry;
        byte urgency;
        lock (gate)
        {
            if (!entries.TryGetValue(id, out entry) || entry.Cancelled) return;
            urgency = Urgency(channels.GetValueOrDefault(entry.Channel));
        }
        var n = entry.Notification;
        try
        {
            uint shown = await bus.NotifyAsync(n.Title, n.Text, urgency).ConfigureAwait(false);
            bool closeNow;
            lock (gate)
            {
                entry.Shown = shown;
                closeNow = entry.Cancelled;   // cancelled while the desktop was showing it
            }
            if (closeNow) await CloseQuietly(shown).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            LogInstead(n, e);
        }
        Delivered?.Invoke(id);
    }

    void Drop(Entry entry)
    {
        entry.Timer?.Dispose();
        uint? shown;
        lock (gate) shown = entry.Shown;
        if (shown is uint id) _ = CloseQuietly(id);
    }

    async Task CloseQuietly(uint id)
    {
        try { await bus.CloseAsync(id).ConfigureAwait(false); }
        catch (Exception e) { DebugLog.Warning("notification " + id + " could not be closed: " + e.Message); }
    }

    void LogInstead(LocalNotification n, Exception why)
    {
        bool first;
        lock (gate) { first = !busFailureLogged; busFailureLogged = true; }
        if (first) DebugLog.Warning("desktop notifications unavailable (" + (bus.HasBus ? why.Message : "no session bus") + "); they go to the log");
        DebugLog.Log("notification: " + n.Title + " — " + n.Text);
    }

    /// <summary>The phone's importance scale (2 low, 3 default, 4 high, 5 urgent) on the desktop's three urgencies.</summary>
    static byte Urgency(NotificationChannel? channel) => (byte)(channel == null ? 1 : channel.Importance switch
    {
        <= 2 => 0,
        >= 5 => 2,
        _ => 1,
    });

    public void Dispose()
    {
        CancelAll();
        bus.Dispose();
    }
}
