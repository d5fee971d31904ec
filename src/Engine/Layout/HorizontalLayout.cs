using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// Lines the children up in a row at their own widths, vertically centred; with
/// <see cref="FromRight"/> the row starts at the right edge (the first child rightmost).
/// </summary>
public sealed class HorizontalLayout : LayoutGroup
{
    public bool FromRight { get; set; }

    protected override void Arrange()
    {
        float left = -View.Pivot.X * View.Width + PaddingLeft;
        float right = (1 - View.Pivot.X) * View.Width - PaddingRight;
        float middle = (0.5f - View.Pivot.Y) * View.Height + (PaddingBottom - PaddingTop) / 2;
        foreach (var c in LaidOutChildren())
        {
            float w = c.Width;
            c.AnchorMin = c.AnchorMax = View.Pivot;
            float x = FromRight ? right - w + c.Pivot.X * w : left + c.Pivot.X * w;
            float y = middle + (c.Pivot.Y - 0.5f) * c.Height;
            c.LocalPosition = new Vector3(x, y, c.Z);
            if (FromRight) right -= w + Spacing; else left += w + Spacing;
        }
    }
}
