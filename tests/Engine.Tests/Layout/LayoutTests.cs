/*
 * Checks where lists, grids and stretched views end up, comparing sizes and positions with sums
 * written out from paddings, spacings and heights. The list and grid tests attach a tree to the
 * host's root and call Step, which brings the layout up to date; a later change is checked after
 * another Step. The stretch test needs none, as the view follows its parent at once. y grows
 * upwards, so places below a pivot at the top come out negative.
 */
using System.Numerics;
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Layout;

public class LayoutTests
{
    [Fact]
    public void A_vertical_list_stacks_children_from_the_top_with_spacing_and_grows_to_fit()
    {
        var host = new HeadlessHost();
        var list = new View("list").Size(400, 10);
        list.Pivot = new Vector2(0.5f, 1f);
        list.Add(new VerticalLayout { Spacing = 10, PaddingTop = 5, FitHeight = true });
        var a = new View("a").Size(50, 100);
        var b = new View("b").Size(50, 60);
        // Tall enough to upset every sum below if a hidden child were counted.
        var hidden = new View("hidden").Size(50, 500);
        var c = new View("c") { LayoutHeight = 40 };
        foreach (var v in new[] { a, b, hidden, c }) list.Add(v);
        hidden.SetActive(false);
        list.SetParent(host.Root);
        host.Step();

        // Makes 225: the hidden child adds neither its height nor a gap, so there are two gaps for
        // three children.
        Assert.Equal(5 + 100 + 10 + 60 + 10 + 40, list.Height, 3);
        // centres measured from the list's top edge (its pivot)
        Assert.Equal(-5 - 50, a.LocalY, 3);
        Assert.Equal(-5 - 100 - 10 - 30, b.LocalY, 3);
        Assert.Equal(-5 - 100 - 10 - 60 - 10 - 20, c.LocalY, 3);
        // The list widens a from 50 to its own 400, having no side padding, while c, made without
        // a size, gets its height from LayoutHeight.
        Assert.Equal(400, a.Width, 3);
        Assert.Equal(40, c.Height, 3);
    }

    [Fact]
    public void A_list_stretched_over_a_view_that_shrinks_places_its_children_from_its_new_top()
    {
        var host = new HeadlessHost();
        var card = new View("card").Size(400, 800);
        card.Pivot = new Vector2(0.5f, 1f);
        // The last margin is the one at the top: the bars are 800 - 600 = 200 high and begin 600
        // below the card's top.
        var bars = new View("bars").Stretch(0, 0, 0, 600);
        bars.Add(new VerticalLayout());
        var bar = new View("bar") { LayoutHeight = 100 };
        bars.Add(bar);
        card.Add(bars);
        card.SetParent(host.Root);
        host.Step();
        float top() => card.WorldRect().Top - bar.WorldRect().Top;
        Assert.Equal(600, top(), 3);

        // Nothing in the list itself changes here; only its stretched height drops, from 200 to
        // 100, and that alone must make it place its bar again.
        card.Height = 700;
        host.Step();
        Assert.Equal(600, top(), 3);
    }

    [Fact]
    public void A_list_inside_a_list_places_its_children_for_the_width_the_outer_list_gives_it()
    {
        var host = new HeadlessHost();
        var outer = new View("outer").Size(1160, 1000);
        outer.Pivot = new Vector2(0.5f, 1f);
        outer.Add(new VerticalLayout { PaddingLeft = 10, PaddingRight = 10 });
        var inner = new View("inner").Size(300, 200);
        inner.Pivot = new Vector2(0.5f, 1f);
        inner.Add(new VerticalLayout { PaddingLeft = 20, PaddingRight = 20 });
        var row = new View("row").Size(50, 80);
        inner.Add(row);
        outer.Add(inner);
        outer.SetParent(host.Root);
        host.Step();

        // The outer list gives 1160 - 20 = 1140, and the inner one passes on 1140 - 40 = 1100.
        // Laid out for its first width of 300, the row would be 260 wide.
        Assert.Equal(1140, inner.Width, 3);
        Assert.Equal(1100, row.Width, 3);
    }

    [Fact]
    public void A_list_places_children_added_or_reordered_after_its_first_layout()
    {
        var host = new HeadlessHost();
        var list = new View("list").Size(400, 1000);
        list.Pivot = new Vector2(0.5f, 1f);
        list.Add(new VerticalLayout());
        var a = new View("a").Size(10, 100);
        list.Add(a);
        list.SetParent(host.Root);
        host.Step();
        var b = new View("b").Size(10, 50);
        list.Add(b);
        host.Step();
        Assert.Equal(-100 - 25, b.LocalY, 3);
        // Now b comes first with its centre at -25, and a follows at -50 - 50 = -100. Destroying b
        // closes the gap and brings a back to -50.
        b.SetSiblingIndex(0);
        host.Step();
        Assert.Equal(-25, b.LocalY, 3);
        Assert.Equal(-50 - 50, a.LocalY, 3);
        b.Destroy();
        host.Step();
        Assert.Equal(-50, a.LocalY, 3);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_with_its_cell_size()
    {
        var host = new HeadlessHost();
        var grid = new View("grid").Size(700, 600);
        // SpacingY sets the gap between rows apart from Spacing: columns are 20 apart, rows 10.
        grid.Add(new GridLayout { CellSize = new Vector2(200, 100), Spacing = 20, SpacingY = 10 });
        var cells = Enumerable.Range(0, 4).Select(i => new View("c" + i)).ToList();
        foreach (var c in cells) grid.Add(c);
        grid.SetParent(host.Root);
        host.Step();

        // three 200-wide columns with 20 between fit in 700: rows of three, centred (row width 640)
        Assert.Equal(-320 + 100, cells[0].LocalX, 3);
        Assert.Equal(-320 + 220 + 100, cells[1].LocalX, 3);
        // The fourth cell is alone in its row, yet stands under the first: a short row keeps the
        // left edge of a full one and is not centred by itself.
        Assert.Equal(-320 + 100, cells[3].LocalX, 3);
        // The grid's top edge is 300 above its centre, and rows are filled from there: the first
        // row's centre is at 250, the second's 110 lower at 140.
        Assert.Equal(300 - 50, cells[0].LocalY, 3);
        Assert.Equal(300 - 100 - 10 - 50, cells[3].LocalY, 3);
        Assert.Equal(new Vector2(200, 100), new Vector2(cells[2].Width, cells[2].Height));
    }

    [Fact]
    public void Stretched_views_follow_the_parent_and_local_x_is_measured_from_its_pivot()
    {
        var host = new HeadlessHost();
        // Margins of 10 left and 30 right take 40 off the width; the 20 and 40 take 60 off the
        // height.
        var page = new View("page").Stretch(10, 20, 30, 40);
        page.SetParent(host.Root);
        Assert.Equal(host.CanvasWidth - 40, page.Width, 3);
        Assert.Equal(host.CanvasHeight - 60, page.Height, 3);
        Assert.Equal(-10, page.LocalX, 3); // centre moved left by half the margin difference
        // Moving a stretched view must not resize it: the width still comes from the parent and
        // the margins.
        page.LocalX = 500;
        Assert.Equal(500, page.LocalX, 3);
        Assert.Equal(host.CanvasWidth - 40, page.Width, 3);
    }
}
