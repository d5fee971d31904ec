/*
 * Copies the back buffer into memory and encodes it through a temporary texture of the same size,
 * replacing any file already at the path.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Yumlira.Desktop.Rendering;

/// <summary>Writes what the window shows to a PNG file.</summary>
public static class Screenshot
{
    public static void Save(GraphicsDevice device, string path)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var data = new Color[w * h];
        device.GetBackBufferData(data);
        // PNG keeps alpha, so values below 255 left by drawing would make the picture see-through.
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        using var tex = new Texture2D(device, w, h);
        tex.SetData(data);
        // Made absolute first, so a bare file name yields the working directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        tex.SaveAsPng(f, w, h);
        Console.WriteLine("screenshot written: " + path + " (" + w + "x" + h + ")");
    }
}
