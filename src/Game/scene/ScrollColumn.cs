using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A page's scrolling column: a clipped viewport over the content area and, pinned to its top, a
/// list that grows with what it holds. Its vertical position is 0 when scrolled to the top.
/// </summary>
public static class ScrollColumn
{
    public static VerticalLayout Build(View parent, string name, float paddingTop, float spacing, float sides = 0)
    {
        var viewport = Ui.Fill(parent, "scroll");
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.Add(new Image { Color = Rgba.Clear, RaycastTarget = true });   // the wheel scrolls over gaps too
        var column = Ui.Child(viewport, name);
        column.AnchorMin = new Vector2(0, 1);
        column.AnchorMax = new Vector2(1, 1);
        column.Pivot = new Vector2(0.5f, 1f);
        column.SizeDelta = Vector2.Zero;
        column.At(0, 0);
        var layout = column.Add(new VerticalLayout { FitHeight = true, PaddingTop = paddingTop, PaddingBottom = 30, PaddingLeft = sides, PaddingRight = sides, Spacing = spacing });
        viewport.Add(new ScrollView { Content = column });
        return layout;
    }
}
