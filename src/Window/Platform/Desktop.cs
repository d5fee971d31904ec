using System.Runtime.InteropServices;
using StbImageSharp;

namespace Yumlira.Window.Platform;

/// <summary>How the desktop knows the window: its class (for the menu entry it belongs to) and its icon.</summary>
public static class Desktop
{
    [DllImport("libc", EntryPoint = "setenv", CallingConvention = CallingConvention.Cdecl)]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>
    /// Names every window the process opens after this (SDL reads the class from its environment
    /// when its video starts, which MonoGame does as the game is made). Without it the desktop
    /// sees "dotnet".
    /// </summary>
    public static void NameWindows(string className)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            // .NET keeps its own copy of the environment; SDL reads the C library's.
            SetEnv("SDL_VIDEO_X11_WMCLASS", className, 1);
            SetEnv("SDL_VIDEO_WAYLAND_WMCLASS", className, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        Sdl.SetHint("SDL_VIDEO_X11_WMCLASS", className);
        Sdl.SetHint("SDL_VIDEO_WAYLAND_WMCLASS", className);
    }

    /// <summary>The window's icon from a PNG file; false (the desktop's own) when it cannot be read.</summary>
    public static bool SetIcon(IntPtr window, string pngPath)
    {
        if (pngPath == "" || !File.Exists(pngPath)) return false;
        try
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(pngPath), ColorComponents.RedGreenBlueAlpha);
            return Sdl.SetWindowIcon(window, image.Data, image.Width, image.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Yumlira.Engine.DebugLog.Warning("the window's icon could not be read: " + e.Message);
            return false;
        }
    }
}
