using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// Where a view sits on the canvas: its pivot's position and its scale, both built up from the
/// root. The one place this is worked out: walks of the tree (drawing, hit tests) carry it down a
/// child at a time from <see cref="Canvas"/>, single views get it from <see cref="View.WorldTransform"/>. A value type, so a
/// walk allocates nothing.
/// </summary>
public readonly record struct ViewTransform(Vector2 Position, Vector2 Scale)
{
    /// <summary>What the root's transform is built from: the canvas origin, unscaled.</summary>
    public static readonly ViewTransform Canvas = new(Vector2.Zero, Vector2.One);

    /// <summary>A child's transform from this one, its parent's.</summary>
    public ViewTransform Child(View child)
    {
        var lp = child.LocalPosition;
        return new ViewTransform(Position + new Vector2(lp.X * Scale.X, lp.Y * Scale.Y), Scale * new Vector2(child.LocalScale.X, child.LocalScale.Y));
    }

    /// <summary>The view's rectangle on the canvas under this transform (the view's own).</summary>
    public RectF Rect(View v)
    {
        var r = v.LocalRect;
        return new RectF(Position.X + r.X * Scale.X, Position.Y + r.Y * Scale.Y, r.Width * Scale.X, r.Height * Scale.Y);
    }

    /// <summary>A canvas point in the view's own units (pivot at the origin).</summary>
    public Vector2 ToLocal(Vector2 canvas) => (canvas - Position) / Scale;
}
