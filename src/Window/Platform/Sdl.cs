using System.Reflection;
using System.Runtime.InteropServices;

namespace Yumlira.Window.Platform;

/// <summary>
/// The few SDL calls MonoGame does not expose: whether the window is minimised, and a watch on
/// mouse events, so a click that goes down and up between two frames still counts.
/// </summary>
public static class Sdl
{
    const string Lib = "SDL2";
    const uint WindowMinimized = 0x00000040;
    const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    const uint WindowEvent = 0x200;
    const byte WindowExposed = 3;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Lib, EntryPoint = "SDL_GetWindowFlags", CallingConvention = CallingConvention.Cdecl)]
    static extern uint GetWindowFlags(IntPtr window);

    [DllImport(Lib, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    static extern void AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Lib, EntryPoint = "SDL_SetClipboardText", CallingConvention = CallingConvention.Cdecl)]
    static extern int SetClipboard([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    static bool broken;
    static EventFilter? keepAlive; // the native side holds only a pointer

    static Sdl()
    {
        // MonoGame ships SDL under its versioned file name; point our imports at the same library.
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, (name, assembly, path) =>
        {
            if (name != Lib) return IntPtr.Zero;
            foreach (var candidate in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "libSDL2.so" })
                if (NativeLibrary.TryLoad(candidate, assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var h)) return h;
            return IntPtr.Zero;
        });
    }

    /// <summary>Puts the text on the desktop's clipboard; false (with the reason logged) where that fails.</summary>
    public static bool SetClipboardText(string text)
    {
        try
        {
            if (SetClipboard(text ?? "") == 0) return true;
            Yumlira.Engine.DebugLog.Warning("the desktop's clipboard refused the text");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Yumlira.Engine.DebugLog.Warning("no clipboard on this desktop: " + e.Message);
        }
        return false;
    }

    public static bool IsMinimized(IntPtr window)
    {
        if (broken || window == IntPtr.Zero) return false;
        try { return (GetWindowFlags(window) & WindowMinimized) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; return false; }
    }

    /// <summary>
    /// Mouse events as SDL delivers them: kind, x, y (pixels) and wheel notches; and the window
    /// uncovered. False when SDL cannot be reached.
    /// </summary>
    public static bool WatchEvents(Action<MouseEventKind, int, int, int> onEvent, Action onExposed)
    {
        keepAlive = (_, e) =>
        {
            uint type = (uint)Marshal.ReadInt32(e, 0);
            switch (type)
            {
                case MouseButtonDown or MouseButtonUp:
                    if (Marshal.ReadByte(e, 16) == 1) // the left button
                        onEvent(type == MouseButtonDown ? MouseEventKind.Down : MouseEventKind.Up, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), 0);
                    break;
                case MouseMotion:
                    onEvent(MouseEventKind.Move, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), 0);
                    break;
                case MouseWheel:
                    onEvent(MouseEventKind.Wheel, 0, 0, Marshal.ReadInt32(e, 20));
                    break;
                case WindowEvent:
                    if (Marshal.ReadByte(e, 12) == WindowExposed) onExposed();
                    break;
            }
            return 1;
        };
        try { AddEventWatch(keepAlive, IntPtr.Zero); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { keepAlive = null; return false; }
    }
}

public enum MouseEventKind { Down, Up, Move, Wheel }
