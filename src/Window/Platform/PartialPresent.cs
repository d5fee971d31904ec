using System.Runtime.InteropServices;

namespace Yumlira.Window.Platform;

/// <summary>
/// Puts only some rectangles of the back buffer on the screen, leaving the back buffer as it is
/// (GLX_MESA_copy_sub_buffer, which software GL on X has): a frame that changed a bar's few pixels
/// then sends those pixels, not the whole window. Where the extension is missing (a GPU driver,
/// Wayland, another platform) <see cref="Open"/> gives null and frames are presented whole.
/// </summary>
public sealed class PartialPresent
{
    const string Gl = "libGL.so.1";

    [DllImport(Gl)] static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(Gl)] static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void CopySubBuffer(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    readonly IntPtr display, drawable;
    readonly CopySubBuffer copy;

    PartialPresent(IntPtr display, IntPtr drawable, CopySubBuffer copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
    }

    /// <summary>For the window whose GL context is current on this thread, or null.</summary>
    public static PartialPresent? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
            var names = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var proc = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (proc == IntPtr.Zero) return null;
            return new PartialPresent(display, drawable, Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(proc));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Shows the rectangles (top-left origin, in the back buffer's pixels) of a buffer <paramref name="height"/> tall.</summary>
    public void Show(IReadOnlyList<Microsoft.Xna.Framework.Rectangle> rects, int height)
    {
        // By index: an enumerator of the interface would be boxed, every frame.
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            copy(display, drawable, r.X, height - r.Bottom, r.Width, r.Height);
        }
    }
}
