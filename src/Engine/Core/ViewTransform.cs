using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// Where a view sits on the canvas: its pivot's position, its scale, both built up from the root,
/// and its own size. The one place this is worked out: walks of the tree (drawing, hit tests) carry
/// it down a child at a time from <see cref="Canvas"/>, single views get it from <see cref="View.WorldTransform"/>.
/// The size rides along so that a child's place and size come from its parent's in one step: a
/// view's <see cref="View.Width"/> asks every parent up to the root again, which made each view of
/// a walk cost as much as the depth of the tree, several times over. A value type, so a walk
/// allocates nothing.
/// </summary>
public readonly record struct ViewTransform(Vector2 Position, Vector2 Scale, Vector2 Size)
{
    /// <summary>What the root's transform is built from: the canvas origin, unscaled, with no size around it.</summary>
    public static readonly ViewTransform Canvas = new(Vector2.Zero, Vector2.One, Vector2.Zero);

    /// <summary>A child's transform from this one, its parent's.</summary>
    public ViewTransform Child(View child)
    {
        child.PlaceIn(Size, out var size, out var lp);
        return new ViewTransform(Position + new Vector2(lp.X * Scale.X, lp.Y * Scale.Y), Scale * new Vector2(child.LocalScale.X, child.LocalScale.Y), size);
    }

    /// <summary>The view's rectangle on the canvas under this transform (the view's own).</summary>
    public RectF Rect(View v)
    {
        var pivot = v.Pivot;
        var r = new RectF(-pivot.X * Size.X, -pivot.Y * Size.Y, Size.X, Size.Y);
        return new RectF(Position.X + r.X * Scale.X, Position.Y + r.Y * Scale.Y, r.Width * Scale.X, r.Height * Scale.Y);
    }

    /// <summary>A canvas point in the view's own units (pivot at the origin).</summary>
    public Vector2 ToLocal(Vector2 canvas) => (canvas - Position) / Scale;
}
