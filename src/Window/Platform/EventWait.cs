using System.Runtime.InteropServices;

namespace Yumlira.Window.Platform;

/// <summary>
/// Sleeps the window's thread until SDL has an event for it or the time is up: a window at rest
/// wakes at once for a click, a key, a window change or a reply (posted work pushes an event of
/// its own, from whichever thread posts), instead of waking on a timer to look. With a joystick
/// attached SDL would poll every millisecond while waiting, so then it is a plain sleep.
/// </summary>
public sealed class EventWait
{
    const string Lib = "SDL2";

    [DllImport(Lib, EntryPoint = "SDL_WaitEventTimeout", CallingConvention = CallingConvention.Cdecl)]
    static extern int WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    [DllImport(Lib, EntryPoint = "SDL_PushEvent", CallingConvention = CallingConvention.Cdecl)]
    static extern int PushEvent(ref SdlEvent sdlEvent);

    [DllImport(Lib, EntryPoint = "SDL_RegisterEvents", CallingConvention = CallingConvention.Cdecl)]
    static extern uint RegisterEvents(int count);

    [DllImport(Lib, EntryPoint = "SDL_NumJoysticks", CallingConvention = CallingConvention.Cdecl)]
    static extern int NumJoysticks();

    /// <summary>SDL copies a whole event (56 bytes) from what it is handed; only the type is ours to set.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    struct SdlEvent { public uint Type; }

    readonly uint wakeType;
    volatile bool waiting;

    EventWait(uint wakeType) => this.wakeType = wakeType;

    /// <summary>For the thread that pumps the window's events (SDL made, MonoGame's), or null where SDL cannot be reached.</summary>
    public static EventWait? Open()
    {
        try
        {
            Sdl.EnsureResolver();
            uint type = RegisterEvents(1);
            return type == uint.MaxValue ? null : new EventWait(type);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Waits up to <paramref name="milliseconds"/>; true when it ended early because an event came
    /// (it stays queued for MonoGame). <paramref name="workWaiting"/> is asked once the wake-ups are
    /// armed, so work posted just before the wait is not slept over.
    /// </summary>
    public bool Wait(int milliseconds, Func<bool> workWaiting)
    {
        if (milliseconds <= 0) return false;
        if (NumJoysticks() > 0) { Thread.Sleep(milliseconds); return false; }
        waiting = true;
        try
        {
            if (workWaiting()) return true;
            return WaitEventTimeout(IntPtr.Zero, milliseconds) == 1;
        }
        finally { waiting = false; }
    }

    /// <summary>Ends a wait under way (safe from any thread); does nothing when the window is not waiting.</summary>
    public void WakeUp()
    {
        if (!waiting) return;
        var e = new SdlEvent { Type = wakeType };
        PushEvent(ref e);
    }
}
