using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// Stacks the children from the top down, each as tall as its layout height, stretched to the
/// width. With <see cref="FitHeight"/> the view grows to hold them (the content of a scroll view).
/// </summary>
public sealed class VerticalLayout : LayoutGroup
{
    public bool FitHeight { get; set; }
    public bool StretchWidth { get; set; } = true;

    protected override void Arrange()
    {
        float total = PaddingTop, width = View.Width - PaddingLeft - PaddingRight;
        var kids = LaidOutChildren().ToList();
        for (int i = 0; i < kids.Count; i++) total += kids[i].EffectiveLayoutHeight + (i > 0 ? Spacing : 0);
        total += PaddingBottom;
        if (FitHeight && MathF.Abs(View.Height - total) > 0.01f) View.Height = total;

        float top = View.Height * (1 - View.Pivot.Y) - PaddingTop;
        float left = -View.Pivot.X * View.Width + PaddingLeft;
        foreach (var c in kids)
        {
            float h = c.EffectiveLayoutHeight;
            c.AnchorMin = c.AnchorMax = View.Pivot;
            if (StretchWidth) c.Width = width; // anchors at a point: width is the size itself
            c.Height = h;
            float cx = left + c.Pivot.X * (StretchWidth ? width : c.Width);
            if (!StretchWidth) cx = left + width / 2 + (c.Pivot.X - 0.5f) * c.Width;
            float cy = top - h + c.Pivot.Y * h;
            c.LocalPosition = new Vector3(cx, cy, c.Z);
            top -= h + Spacing;
        }
    }
}
