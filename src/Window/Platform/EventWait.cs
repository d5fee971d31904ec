using System.Runtime.InteropServices;

namespace Yumlira.Window.Platform;

/// <summary>
/// Sleeps the window's thread until its X connection has something to read (a click, a key, a
/// window change) or work is posted to the game (from whichever thread posts), or the time is up:
/// a window at rest then wakes at once for what it must answer, instead of waking on a timer to
/// look. The display is the GL context's, the one SDL reads its events from; the posts come in
/// through an eventfd. Where there is no X display (Wayland, another system), <see cref="Open"/>
/// gives null and the window sleeps plainly, in short rests.
/// (SDL's own wait falls back, now and then, to waking every millisecond to poll.)
/// </summary>
public sealed class EventWait
{
    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libX11.so.6")] static extern int XConnectionNumber(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XEventsQueued(IntPtr display, int mode);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libc", SetLastError = true)] static extern int eventfd(uint initial, int flags);
    [DllImport("libc", SetLastError = true)] static extern int poll([In, Out] PollFd[] fds, nuint count, int timeoutMs);
    [DllImport("libc", SetLastError = true)] static extern nint write(int fd, ref ulong value, nuint count);
    [DllImport("libc", SetLastError = true)] static extern nint read(int fd, out ulong value, nuint count);

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd { public int Fd; public short Events; public short Revents; }

    const short PollIn = 1;
    const int QueuedAlready = 0;
    const int EfdNonBlock = 0x800, EfdCloseOnExec = 0x80000;

    readonly IntPtr display;
    readonly int wakeFd;
    readonly PollFd[] fds;
    volatile bool waiting;

    EventWait(IntPtr display, int xFd, int wakeFd)
    {
        this.display = display;
        this.wakeFd = wakeFd;
        fds = new[] { new PollFd { Fd = xFd, Events = PollIn }, new PollFd { Fd = wakeFd, Events = PollIn } };
    }

    /// <summary>For the window whose GL context is current on this thread, or null where it has no X display.</summary>
    public static EventWait? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero) return null;
            int xFd = XConnectionNumber(display);
            int wakeFd = eventfd(0, EfdNonBlock | EfdCloseOnExec);
            return xFd < 0 || wakeFd < 0 ? null : new EventWait(display, xFd, wakeFd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Waits up to <paramref name="milliseconds"/>; true when it ended early, for an event or a
    /// post (what came stays for the window's next tick to handle). <paramref name="workWaiting"/>
    /// is asked once wake-ups are armed, so work posted just before the wait is not slept over.
    /// </summary>
    public bool Wait(int milliseconds, Func<bool> workWaiting)
    {
        if (milliseconds <= 0) return false;
        waiting = true;
        try
        {
            if (workWaiting()) return true;
            // Requests SDL left buffered go out first; events Xlib has read already are not on the socket.
            XFlush(display);
            if (XEventsQueued(display, QueuedAlready) > 0) return true;
            fds[0].Revents = fds[1].Revents = 0;
            int ready = poll(fds, 2, milliseconds);
            if ((fds[1].Revents & PollIn) != 0) read(wakeFd, out _, sizeof(ulong));
            // A signal (the runtime's own) ends it early too: one early step, no harm.
            return ready != 0;
        }
        finally { waiting = false; }
    }

    /// <summary>Ends a wait under way (safe from any thread); does nothing when the window is not waiting.</summary>
    public void WakeUp()
    {
        if (!waiting) return;
        ulong one = 1;
        write(wakeFd, ref one, sizeof(ulong));
    }
}
