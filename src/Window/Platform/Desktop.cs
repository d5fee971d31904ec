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

    /// <summary>Drawing threads of Mesa's software renderer (llvmpipe) when the environment names none.</summary>
    public const int SoftwareRendererThreads = 6;

    /// <summary>
    /// Mesa's software renderer starts one drawing thread per processor and wakes them all for every
    /// draw, however small: a cooking bar's few pixels woke fifteen threads four times a frame. Six
    /// fill a whole screen as fast as fifteen do here (a tab slide's draw and present took no longer)
    /// at far less waking. Read when the GL context is made, so set before the window opens; a
    /// LP_NUM_THREADS of the player's own is kept.
    /// </summary>
    public static void TuneSoftwareRenderer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        var threads = Math.Min(SoftwareRendererThreads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try { SetEnv("LP_NUM_THREADS", threads, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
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
