using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// Where a graphic is drawn: its rectangle on the canvas, its scale, its opacity down the tree, its
/// own rotation, and the canvas rectangle it may put pixels in (see <see cref="ViewWalker"/>).
/// </summary>
public readonly record struct DrawPlace(RectF World, Vector2 Scale, float Alpha, float Rotation, RectF Bounds);

/// <summary>
/// What the view walk hands out, in drawing order: the graphics that show, and the scroll
/// viewports their children are clipped to. The window's renderer turns them into sprites;
/// the frame benchmark counts them.
/// </summary>
public interface IViewSink
{
    void Image(Image image, in DrawPlace place);
    void RawImage(RawImage raw, in DrawPlace place);
    void Text(Text text, in DrawPlace place);
    /// <summary>
    /// A block of one opaque colour over all the screen with nothing but such blocks handed out
    /// before it (the scene's background, the start-up fade over it): nothing before it shows, so
    /// a window may clear to its colour instead of blending it. By default an image like any other.
    /// </summary>
    void ScreenFill(Image block, in DrawPlace place) => Image(block, place);
    /// <summary>
    /// A view that moves as one and is drawn from its layer this walk (<see cref="ViewWalker.Layers"/>):
    /// its subtree is not walked. <paramref name="offset"/> is its distance from its rest place, in
    /// whole screen pixels (x right, y down).
    /// </summary>
    void Layer(View view, (int X, int Y) offset) { }
    /// <summary>
    /// The subtree of a view that moves as one begins, and ends. Its graphics (and viewports) are
    /// handed out at the view's rest place: a sink puts them <paramref name="offset"/> screen pixels
    /// away from there, as it does the view's layer.
    /// </summary>
    void BeginPiece(View view, (int X, int Y) offset) { }
    void EndPiece(View view) { }
    /// <summary>What follows, until the matching <see cref="PopClip"/>, is clipped to this canvas rectangle.</summary>
    void PushClip(RectF canvas);
    void PopClip();
}
