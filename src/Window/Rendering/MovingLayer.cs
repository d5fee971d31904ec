using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Yumlira.Window.Rendering;

/// <summary>
/// The pixels of the views that move as one (<see cref="Yumlira.Engine.MovingLayers"/>): one render
/// target holding its slots side by side, each a window's size and opaque all over (it starts from
/// the background), so both pages of a slide are copied from one texture in one draw. A few white
/// texels after the slots paint what the pages leave uncovered in that same draw.
/// </summary>
sealed class MovingLayer(GraphicsDevice device)
{
    RenderTarget2D? target;
    int slotWidth;

    public Texture2D Pixels => target!;

    /// <summary>True when the layer has slots of this size (what they hold is the planner's to know).</summary>
    public bool Ready(int width, int height) => target != null && slotWidth == width && target.Height == height;

    const int WhiteColumns = 4;

    /// <summary>White texels (tinted, they paint a colour), away from every slot's edge.</summary>
    public Rectangle White => new(slotWidth * Yumlira.Engine.MovingLayers.Slots + 1, 1, WhiteColumns - 2, 2);

    /// <summary>Slot <paramref name="slot"/>'s rectangle in the layer.</summary>
    public Rectangle Slot(int slot, int width, int height) => new(slot * width, 0, width, height);

    /// <summary>What is drawn from here on goes into the layer (made anew at another size).</summary>
    public void BeginDrawing(int width, int height)
    {
        if (!Ready(width, height))
        {
            target?.Dispose();
            target = new RenderTarget2D(device, width * Yumlira.Engine.MovingLayers.Slots + WhiteColumns, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            slotWidth = width;
            device.SetRenderTarget(target);
            device.Clear(Color.White); // the slots are all drawn before any is used
            return;
        }
        device.SetRenderTarget(target);
    }

    public void EndDrawing() => device.SetRenderTarget(null);
}
