/*
 * Reads a window's flags from the native SDL2 library and tests the minimised bit, answering false
 * when that cannot be asked.
 */
using System.Runtime.InteropServices;

namespace Yumlira.Desktop.Platform;

/// <summary>The one SDL call MonoGame does not expose: whether the window is minimised.</summary>
static class Sdl
{
    const uint WindowMinimized = 0x00000040;

    [DllImport("SDL2", EntryPoint = "SDL_GetWindowFlags", CallingConvention = CallingConvention.Cdecl)]
    static extern uint GetWindowFlags(IntPtr window);

    /// <summary>
    /// Set once the library or its entry point is not found, so later calls skip the failing
    /// lookup.
    /// </summary>
    static bool broken;

    public static bool IsMinimized(IntPtr window)
    {
        if (broken || window == IntPtr.Zero) return false;
        try { return (GetWindowFlags(window) & WindowMinimized) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { broken = true; return false; }
    }
}
