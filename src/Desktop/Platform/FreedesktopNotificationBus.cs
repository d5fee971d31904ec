using Tmds.DBus.Protocol;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// The desktop's notification service (org.freedesktop.Notifications) on the session bus: shows a
/// notification, closes one. The connection is made on first use; a desktop without a session
/// bus, or without a notification service on it, fails these calls and the caller carries on.
/// </summary>
sealed class FreedesktopNotificationBus : IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Yumlira Cooking";

    readonly string? address;
    readonly SemaphoreSlim connecting = new(1, 1);
    DBusConnection? connection;

    /// <param name="address">The bus address; null or empty when the desktop has no session bus.</param>
    public FreedesktopNotificationBus(string? address) => this.address = address;

    public bool HasBus => !string.IsNullOrEmpty(address);

    /// <summary>Shows a notification; returns the id the desktop gave it.</summary>
    public async Task<uint> NotifyAsync(string? summary, string? body, byte urgency)
    {
        var c = await ConnectionAsync().ConfigureAwait(false);
        try { return await c.CallMethodAsync(NotifyMessage(c, summary, body, urgency), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false); }
        catch (DBusConnectionClosedException) { Forget(c); throw; }
    }

    public async Task CloseAsync(uint id)
    {
        var c = await ConnectionAsync().ConfigureAwait(false);
        try { await c.CallMethodAsync(CloseMessage(c, id)).ConfigureAwait(false); }
        catch (DBusConnectionClosedException) { Forget(c); throw; }
    }

    static MessageBuffer NotifyMessage(DBusConnection c, string? summary, string? body, byte urgency)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(AppName);
        writer.WriteUInt32(0);            // replaces no earlier notification
        writer.WriteString("");           // the desktop's default icon
        writer.WriteString(summary ?? "");
        writer.WriteString(body ?? "");
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(urgency);
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);            // the desktop decides how long it stays
        return writer.CreateMessage();
    }

    static MessageBuffer CloseMessage(DBusConnection c, uint id)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    async Task<DBusConnection> ConnectionAsync()
    {
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("no session bus");
        await connecting.WaitAsync().ConfigureAwait(false);
        try
        {
            if (connection != null) return connection;
            var c = new DBusConnection(address);
            try { await c.ConnectAsync().ConfigureAwait(false); }
            catch { c.Dispose(); throw; }
            connection = c;
            return c;
        }
        finally { connecting.Release(); }
    }

    /// <summary>A bus that went away (the session ended, the daemon restarted) is connected afresh next time.</summary>
    void Forget(DBusConnection c)
    {
        Interlocked.CompareExchange(ref connection, null, c);
        c.Dispose();
    }

    public void Dispose() => connection?.Dispose();
}
