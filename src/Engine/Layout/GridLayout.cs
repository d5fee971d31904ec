/*
 * Arrange, called through LayoutGroup.Run, takes the column count, fits the view's height if
 * asked, then places each child relative to the view's pivot, y growing upwards.
 */
using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// Places the children in rows of equal cells, left to right then top to bottom, the rows centred.
/// The column count follows from the width unless <see cref="Columns"/> fixes it.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(200, 200);
    public float SpacingY { get; set; }
    public int Columns { get; set; }
    public bool FitHeight { get; set; }

    public int ColumnCount
    {
        get
        {
            if (Columns > 0) return Columns;
            float inner = View.Width - PaddingLeft - PaddingRight;
            // A row has one gap fewer than cells, hence the added Spacing: 640 inside, cells of
            // 200 and gaps of 20 give 660 / 220 = 3. The minimum of 1 keeps Arrange from dividing
            // by zero.
            return Math.Max(1, (int)((inner + Spacing) / (CellSize.X + Spacing)));
        }
    }

    protected override void Arrange()
    {
        var kids = LaidOutChildren().ToList();
        int cols = ColumnCount;
        int rows = (kids.Count + cols - 1) / cols;
        float needed = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * SpacingY;
        // Set before top is computed, which reads the new height.
        if (FitHeight && MathF.Abs(View.Height - needed) > 0.01f) View.Height = needed;

        float rowWidth = cols * CellSize.X + (cols - 1) * Spacing;
        // Centres a full row, so a shorter last row starts at the same left edge.
        float left = -View.Pivot.X * View.Width + PaddingLeft + (View.Width - PaddingLeft - PaddingRight - rowWidth) / 2;
        float top = View.Height * (1 - View.Pivot.Y) - PaddingTop;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            int col = i % cols, row = i / cols;
            c.AnchorMin = c.AnchorMax = View.Pivot;
            c.Width = CellSize.X;
            c.Height = CellSize.Y;
            float x = left + col * (CellSize.X + Spacing) + c.Pivot.X * CellSize.X;
            // The cell's bottom edge, raised by the child's pivot share.
            float y = top - row * (CellSize.Y + SpacingY) - CellSize.Y + c.Pivot.Y * CellSize.Y;
            c.LocalPosition = new Vector3(x, y, c.Z);
        }
    }
}
