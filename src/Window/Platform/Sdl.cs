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
    const uint WindowEvent = 0x200, KeyDown = 0x300;
    const byte WindowExposed = 3;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Lib, EntryPoint = "SDL_GetWindowFlags", CallingConvention = CallingConvention.Cdecl)]
    static extern uint GetWindowFlags(IntPtr window);

    [DllImport(Lib, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    static extern void AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Lib, EntryPoint = "SDL_SetClipboardText", CallingConvention = CallingConvention.Cdecl)]
    static extern int SetClipboard([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(Lib, EntryPoint = "SDL_GetClipboardText", CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr GetClipboard();

    [DllImport(Lib, EntryPoint = "SDL_free", CallingConvention = CallingConvention.Cdecl)]
    static extern void Free(IntPtr memory);

    [DllImport(Lib, EntryPoint = "SDL_SetHint", CallingConvention = CallingConvention.Cdecl)]
    static extern int SetHintNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    [DllImport(Lib, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom", CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Lib, EntryPoint = "SDL_FreeSurface", CallingConvention = CallingConvention.Cdecl)]
    static extern void FreeSurface(IntPtr surface);

    [DllImport(Lib, EntryPoint = "SDL_SetWindowIcon", CallingConvention = CallingConvention.Cdecl)]
    static extern void SetWindowIconNative(IntPtr window, IntPtr surface);

    [DllImport(Lib, EntryPoint = "SDL_GetWindowDisplayIndex", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetWindowDisplayIndex(IntPtr window);

    [DllImport(Lib, EntryPoint = "SDL_GetDisplayUsableBounds", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetDisplayUsableBounds(int display, out SdlRect rect);

    [StructLayout(LayoutKind.Sequential)]
    struct SdlRect { public int X, Y, W, H; }

    const uint PixelFormatAbgr8888 = 0x16762004; // R, G, B, A bytes in memory order on little-endian machines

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

    /// <summary>The text on the desktop's clipboard ("" when none, or no clipboard).</summary>
    public static string GetClipboardText()
    {
        try
        {
            var p = GetClipboard();
            if (p == IntPtr.Zero) return "";
            try { return Marshal.PtrToStringUTF8(p) ?? ""; }
            finally { Free(p); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    /// <summary>An SDL hint; set before the window opens where it names how the window is made (its class).</summary>
    public static bool SetHint(string name, string value)
    {
        try { return SetHintNative(name, value) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Puts a picture (RGBA bytes, row after row) on the window's title bar and task switcher.</summary>
    public static bool SetWindowIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        if (window == IntPtr.Zero || rgba.Length < width * height * 4) return false;
        var pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var surface = CreateSurfaceFrom(pinned.AddrOfPinnedObject(), width, height, 32, width * 4, PixelFormatAbgr8888);
            if (surface == IntPtr.Zero) return false;
            SetWindowIconNative(window, surface); // SDL keeps its own copy
            FreeSurface(surface);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        finally { pinned.Free(); }
    }

    /// <summary>The part of the window's screen that windows may use (without the desktop's panels), or null.</summary>
    public static (int X, int Y, int Width, int Height)? UsableScreen(IntPtr window)
    {
        try
        {
            int display = window == IntPtr.Zero ? 0 : Math.Max(0, GetWindowDisplayIndex(window));
            if (GetDisplayUsableBounds(display, out var r) != 0 || r.W <= 0 || r.H <= 0) return null;
            return (r.X, r.Y, r.W, r.H);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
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
    public static bool WatchEvents(Action<MouseEventKind, int, int, int> onEvent, Action onExposed) => WatchEvents(onEvent, onExposed, null);

    /// <summary>As above, and every key going down (repeats too) with its layout's key code, its place on the keyboard and the modifiers.</summary>
    public static bool WatchEvents(Action<MouseEventKind, int, int, int> onEvent, Action onExposed, Action<SdlKey>? onKey)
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
                case KeyDown:
                    onKey?.Invoke(new SdlKey(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 16), (ushort)Marshal.ReadInt16(e, 24), Marshal.ReadByte(e, 13) != 0));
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

/// <summary>A key going down as SDL reports it: the key code of the layout in use, the physical key, the modifiers held.</summary>
public readonly record struct SdlKey(int Code, int Scancode, ushort Modifiers, bool Repeat);
