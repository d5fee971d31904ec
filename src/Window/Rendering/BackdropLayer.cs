using Microsoft.Xna.Framework.Graphics;

namespace Yumlira.Window.Rendering;

/// <summary>
/// The pixels of the frame's still bottom (<see cref="Yumlira.Engine.StillBackdrop"/>): a render
/// target of the window's size, opaque all over (it starts from the scene's background), so a part
/// of it is copied onto the frame without blending. Released as soon as no backdrop is kept.
/// </summary>
sealed class BackdropLayer(GraphicsDevice device)
{
    RenderTarget2D? target;
    bool drawn;

    public Texture2D Pixels => target!;

    /// <summary>True when the layer holds a backdrop drawn at this size.</summary>
    public bool Ready(int width, int height) => drawn && target != null && target.Width == width && target.Height == height;

    /// <summary>What is drawn from here on goes into the layer.</summary>
    public void BeginDrawing(int width, int height)
    {
        if (target == null || target.Width != width || target.Height != height)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        drawn = false;
        device.SetRenderTarget(target);
    }

    public void EndDrawing()
    {
        device.SetRenderTarget(null);
        drawn = true;
    }

    public void Release()
    {
        target?.Dispose();
        target = null;
        drawn = false;
    }
}
