using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Yumlira.Window.Rendering;

/// <summary>
/// Writes a frame to a PNG file. The frame is drawn into an off-screen target of the window's
/// size and read from there: the window's own buffer may lag behind a resize on software GL.
/// </summary>
public static class Screenshot
{
    public static void Save(GraphicsDevice device, string path, Action<Color> drawFrame, Color clear)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        device.SetRenderTarget(target);
        device.Clear(clear);
        drawFrame(clear);
        device.SetRenderTarget(null);
        var data = new Color[w * h];
        target.GetData(data);
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        using var tex = new Texture2D(device, w, h);
        tex.SetData(data);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(dir!);
        using var f = File.Create(path);
        tex.SaveAsPng(f, w, h);
        Console.WriteLine("screenshot written: " + path + " (" + w + "x" + h + ")");
    }
}
