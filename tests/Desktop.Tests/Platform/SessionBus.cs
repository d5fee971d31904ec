/*
 * Runs a real dbus-daemon on a socket in a temporary folder and answers notification calls on it
 * in-process. StartAsync starts the daemon, reads its address from standard output, connects,
 * registers the NotificationService as handler and only then claims the well-known name. A test
 * points its client at Address and inspects the queues of Desktop, using Eventually where a call
 * may still be under way. DisposeAsync takes it all down in reverse.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Yumlira.Desktop.Tests.Support;

namespace Yumlira.Desktop.Tests.Platform;

/// <summary>
/// A private session bus started by the test (its own dbus-daemon), with a stand-in desktop
/// notification service on it that records every call it gets.
/// </summary>
sealed class SessionBus : IAsyncDisposable
{
    /// <summary>
    /// Limits only the wait for the daemon's address line; Eventually has its own ten seconds.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly Process daemon;
    readonly string folder;
    readonly DBusConnection serviceConnection;

    public string Address { get; }
    public NotificationService Desktop { get; } = new();


    SessionBus(Process daemon, string folder, string address, DBusConnection service)
    {
        this.daemon = daemon;
        this.folder = folder;
        Address = address;
        serviceConnection = service;
    }

    /// <summary>Starts the bus; where this machine has no dbus-daemon, the test reports as skipped (fails where required).</summary>
    public static async Task<SessionBus> StartAsync()
    {
        // Comes before the folder and the process are made, so a skipped test leaves nothing
        // behind.
        var daemonPath = MachineTool.Find(MachineTool.Dbus, "no dbus-daemon on this machine (Debian package dbus)", "/usr/bin/dbus-daemon", "/bin/dbus-daemon");
        var folder = Path.Combine(Path.GetTempPath(), "yumlira-bus-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        // --nofork keeps the daemon in the process started here, so killing that process ends the
        // bus. --print-address=1 sends the address to descriptor 1, the redirected standard
        // output.
        var start = new ProcessStartInfo(daemonPath, ["--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + Path.Combine(folder, "bus")])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        var address = (await daemon.StandardOutput.ReadLineAsync().WaitAsync(Patience))?.Trim();
        // ReadLineAsync gives null when the daemon closes its output without a line, as when it
        // exits early; its error text then goes into the exception.
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("dbus-daemon gave no address: " + await daemon.StandardError.ReadToEndAsync());

        var service = new DBusConnection(address);
        await service.ConnectAsync();
        var bus = new SessionBus(daemon, folder, address, service);
        // The handler is added before the name is requested, so a client that finds the name on
        // the bus already gets answers.
        service.AddMethodHandler(bus.Desktop);
        await service.RequestNameAsync("org.freedesktop.Notifications");
        return bus;
    }

    public async ValueTask DisposeAsync()
    {
        serviceConnection.Dispose();
        // Waiting for the exit matters because the daemon's socket lies in the folder deleted
        // below. An InvalidOperationException is swallowed so that the rest of the cleanup still
        // runs.
        try { daemon.Kill(); await daemon.WaitForExitAsync(); } catch (InvalidOperationException) { }
        daemon.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>What a desktop's notification service received: shown notifications and close requests.</summary>
sealed class NotificationService : IPathMethodHandler
{
    public sealed record Shown(uint Id, string App, string Summary, string Body, byte Urgency);

    /// <summary>
    /// Increment returns the raised value, so the first notification gets id 41 and the next 42.
    /// </summary>
    uint lastId = 40;
    public ConcurrentQueue<Shown> Notified { get; } = new();
    public ConcurrentQueue<uint> Closed { get; } = new();

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications") { context.ReplyUnknownMethodError(); return default; }
        switch (request.MemberAsString)
        {
            case "Notify":
                {
                    // The reader only moves forward, so arguments must be read in the order of the
                    // Notify signature, including those thrown away: the id to replace, the icon
                    // and the actions. As the replaced id is dropped, each call gets a new id. The
                    // expiry time after the hints is left unread.
                    var r = request.GetBodyReader();
                    string app = r.ReadString();
                    r.ReadUInt32();
                    r.ReadString();
                    string summary = r.ReadString();
                    string body = r.ReadString();
                    r.ReadArrayOfString();
                    var hints = r.ReadDictionaryOfStringToVariantValue();
                    // 255 marks a call without an urgency hint; the notification specification
                    // uses only 0 to 2.
                    byte urgency = hints.TryGetValue("urgency", out var u) ? u.GetByte() : (byte)255;
                    uint id = Interlocked.Increment(ref lastId);
                    // Recorded before the reply goes out, so a caller that has its id can already
                    // find the entry in Notified.
                    Notified.Enqueue(new Shown(id, app, summary, body, urgency));
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                    break;
                }
            case "CloseNotification":
                {
                    Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                    // A null signature makes an empty reply, which still tells the caller that the
                    // call is done.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
            default: context.ReplyUnknownMethodError(); break;
        }
        return default;
    }

    /// <summary>Waits (for the bus's sockets, not for game time) until the condition holds.</summary>
    public static async Task<bool> Eventually(Func<bool> condition)
    {
        // Checks every 5 ms, and once more after the deadline so that a change during the last
        // delay counts. A timeout gives false rather than an exception, so the caller must assert
        // the result.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end) { if (condition()) return true; await Task.Delay(5); }
        return condition();
    }
}
