namespace Yumlira.Engine;

/// <summary>
/// A picture the renderer can draw: a region of a texture (often an atlas page), with optional
/// nine-slice borders in pixels. The native texture belongs to the host's renderer.
/// </summary>
public sealed class Picture
{
    public string Name { get; init; } = "";
    public object? Texture { get; init; }
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Nine-slice borders (left, bottom, right, top) in pixels; all zero for a plain picture.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; init; }
    /// <summary>Transparent room around the body (a baked shadow), in pixels: drawn outside the view's rectangle.</summary>
    public (int Left, int Bottom, int Right, int Top) Margin { get; init; }
    public bool IsSliced => Border.Left + Border.Bottom + Border.Right + Border.Top > 0;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;
}
