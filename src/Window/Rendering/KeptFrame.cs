using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Yumlira.Window.Rendering;

/// <summary>
/// The last frame drawn, kept so that the next one can redraw only what changed. Where the
/// window's own back buffer still holds the last frame after it was presented (software GL on
/// X copies it out and keeps it), the frame is kept there and nothing more is drawn; that is
/// checked, not assumed: two different frames read back before their Present and again after it.
/// Elsewhere (a GPU swaps its buffers) the frame is kept in a render target and copied to the
/// back buffer whole before each Present.
/// </summary>
public sealed class KeptFrame
{
    enum Where { Unknown, BackBuffer, Target }

    /// <summary>Frames read back before the back buffer counts as not keeping its pixels.</summary>
    const int MostChecks = 12;

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    Where where = Where.Unknown;
    RenderTarget2D? target;
    Color[]? readBack;
    long presented, presentedBefore;
    int checks, lastWidth, lastHeight;
    bool stale = true;

    public KeptFrame(GraphicsDevice device, SpriteBatch batch)
    {
        this.device = device;
        this.batch = batch;
    }

    /// <summary>The frame is kept in the window's own back buffer (no copy is made to present it).</summary>
    public bool InBackBuffer => where == Where.BackBuffer;

    /// <summary>True once a frame's regions can be drawn over the kept one.</summary>
    public bool Valid => !stale && where != Where.Unknown;

    /// <summary>The back buffer was drawn over (a screenshot, a resize): the next frame is drawn whole.</summary>
    public void Invalidate() => stale = true;

    /// <summary>
    /// Makes the kept frame the one drawn into; call before drawing a frame, <paramref name="whole"/>
    /// when all of it is to be drawn. A whole frame right after another (a slide, a spin) is drawn
    /// straight on the back buffer instead: copying the target over it would cost a screen of fill
    /// for nothing, as the next one is drawn whole again. The target is then stale, and the first
    /// frame drawn in part after the motion is drawn whole into it. <paramref name="straight"/> asks
    /// for that for a whole frame after one drawn in part too (one with passes of its own to spare).
    /// </summary>
    public void Begin(int width, int height, bool whole, bool straight = false)
    {
        direct = false;
        // A new size (a resize, full screen) can change how the window presents: full screen may
        // flip buffers where a window copied them out. Check again rather than trust the old answer.
        if (width != lastWidth || height != lastHeight)
        {
            if (lastWidth != 0 && where == Where.BackBuffer) { where = Where.Unknown; checks = 0; presented = presentedBefore = 0; }
            lastWidth = width;
            lastHeight = height;
            stale = true;
        }
        if (where == Where.Unknown) CheckBackBuffer();
        if (where != Where.Target) return;
        if (target == null || target.Width != width || target.Height != height)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            stale = true;
        }
        direct = whole && (lastWhole || straight);
        if (direct) stale = true;
        else device.SetRenderTarget(target);
    }

    bool direct, lastWhole;

    /// <summary>The frame is drawn: puts it on the back buffer for Present; <paramref name="whole"/> when all of it was drawn.</summary>
    public void End(bool whole)
    {
        lastWhole = whole;
        if (direct) return;
        if (whole) stale = false;
        switch (where)
        {
            case Where.Unknown:
                presentedBefore = presented;
                presented = HashOfBackBuffer();
                break;
            case Where.Target:
                device.SetRenderTarget(null);
                device.ScissorRectangle = new Rectangle(0, 0, target!.Width, target.Height);
                batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                batch.Draw(target, Vector2.Zero, Color.White);
                batch.End();
                break;
        }
    }

    /// <summary>
    /// After a Present: the back buffer still holding the frame presented, and that frame unlike
    /// the one before it, shows the buffer is kept; anything else, that it is not.
    /// </summary>
    void CheckBackBuffer()
    {
        stale = true;
        if (presented == 0) return;
        long now = HashOfBackBuffer();
        if (now != presented || ++checks > MostChecks) where = Where.Target;
        else if (presentedBefore != 0 && presentedBefore != presented) where = Where.BackBuffer;
        if (where != Where.Unknown) readBack = null;
    }

    long HashOfBackBuffer()
    {
        var pp = device.PresentationParameters;
        int n = pp.BackBufferWidth * pp.BackBufferHeight;
        if (readBack == null || readBack.Length != n) readBack = new Color[n];
        device.GetBackBufferData(readBack);
        var h = new HashCode();
        h.AddBytes(MemoryMarshal.AsBytes(readBack.AsSpan()));
        long hash = h.ToHashCode();
        return hash == 0 ? 1 : hash;
    }
}
