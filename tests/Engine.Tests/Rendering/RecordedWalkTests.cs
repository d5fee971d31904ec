using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Rendering;

/// <summary>
/// A frame drawn from the walk the redraw gate took hands the renderer what a walk of its own
/// would: all of it in the same order and places, and within a redrawn rectangle, what lies there.
/// </summary>
public class RecordedWalkTests
{
    sealed class Log : IViewSink
    {
        public readonly List<string> Calls = new();
        static string At(in DrawPlace p) => $"{p.World} {p.Alpha} {p.Rotation} {p.Bounds}";
        public void Image(Image image, in DrawPlace place) => Calls.Add("image " + image.View.Name + " " + At(place));
        public void ScreenFill(Image block, in DrawPlace place) => Calls.Add("fill " + block.View.Name + " " + At(place));
        public void RawImage(RawImage raw, in DrawPlace place) => Calls.Add("raw " + raw.View.Name + " " + At(place));
        public void Text(Text text, in DrawPlace place) => Calls.Add("text " + text.View.Name + " " + At(place));
        // The clip is compared to a hundredth of a canvas unit: intersected in another order, its edges may differ in the last bit.
        public void PushClip(RectF c) => Calls.Add($"clip {c.X:F2} {c.Y:F2} {c.Width:F2} {c.Height:F2}");
        public void PopClip() => Calls.Add("end");
        public void BeginPiece(View view, (int X, int Y) offset) => Calls.Add($"piece {view.Name} {offset}");
        public void EndPiece(View view) => Calls.Add("piece end " + view.Name);
    }

    static View Add(View parent, string name, float x, float y, float w, float h, Graphic? g = null)
    {
        var v = new View(name).Size(w, h).At(x, y);
        parent.Add(v);
        if (g != null) v.Add(g);
        return v;
    }

    /// <summary>
    /// A screen's background, a turned picture, a text, and a scroll list of cards with a viewport
    /// inside one card; the pictures are see-through, so no block hides another within a rectangle.
    /// </summary>
    static HeadlessHost Scene()
    {
        var host = new HeadlessHost(720, 1080);
        var back = Add(host.Root, "background", 0, 0, 0, 0, new Image { Color = new Rgba(20, 30, 40) });
        back.Stretch();
        var glass = new Rgba(255, 255, 255, 200);
        Add(host.Root, "star", -200, 400, 120, 120, new Image { Color = glass }).LocalRotation = 30;
        Add(host.Root, "title", 0, 450, 400, 80, new Text { Content = "Kitchen" });
        var list = Add(host.Root, "list", 0, -100, 600, 500);
        list.ClipChildren = true;
        for (int i = 0; i < 6; i++)
        {
            var card = Add(list, "card" + i, 0, 200 - i * 150, 560, 140, new Image { Color = glass });
            if (i != 2) continue;
            var strip = Add(card, "strip", 0, 0, 300, 60);
            strip.ClipChildren = true;
            Add(strip, "dish", -100, 0, 200, 60, new Image { Color = glass });
            Add(strip, "dish-far", 400, 0, 200, 60, new Image { Color = glass });
        }
        host.Step();
        return host;
    }

    [Fact]
    public void The_walk_taken_for_the_fingerprint_replays_as_a_walk_of_the_tree_does()
    {
        var host = Scene();
        var gate = new RedrawGate();
        Assert.True(gate.ShouldDraw(host));
        var walk = gate.TakeWalk();
        Assert.NotNull(walk);
        Assert.Null(gate.TakeWalk()); // taken once: a frame drawn unasked walks the tree itself

        var walked = new Log();
        new ViewWalker().Walk(host, walked);
        var replayed = new Log();
        walk.Replay(replayed);
        Assert.Equal(walked.Calls, replayed.Calls);
        Assert.Contains(walked.Calls, c => c.StartsWith("fill background"));

        Assert.False(gate.ShouldDraw(host)); // nothing changed: no frame, no walk to draw from
        Assert.Null(gate.TakeWalk());
    }

    [Fact]
    public void A_page_sliding_as_one_replays_at_its_rest_place_moved_whole_and_within_rectangles()
    {
        var host = Scene();
        var page = Add(host.Root, "page", 0, 0, 720, 1080);
        page.ContainsChildren = page.MovesAsOne = true;
        var strip = Add(page, "page-strip", 0, 100, 500, 200);
        strip.ClipChildren = true;
        Add(strip, "page-card", 100, 0, 300, 200, new Image { Color = new Rgba(255, 255, 255, 200) });
        page.At(-180, 40);
        host.Step();
        var gate = new RedrawGate();
        gate.ShouldDraw(host);
        var walk = gate.TakeWalk()!;
        var walked = new Log();
        new ViewWalker().Walk(host, walked);
        var replayed = new Log();
        walk.Replay(replayed);
        Assert.Equal(walked.Calls, replayed.Calls);
        Assert.Contains(replayed.Calls, c => c.StartsWith("piece page (") && !c.EndsWith("(0, 0)"));
        // The card stands at x -230..70, y 40..240 now; at rest at x -50..250, y 0..200: rectangles on both, on either alone.
        foreach (var within in new[] { new RectF(-60, 120, 40, 40), new RectF(160, 80, 60, 60), new RectF(240, 60, 100, 40), new RectF(-300, 230, 600, 40) })
        {
            walked = new Log();
            new ViewWalker().Walk(host, walked, within);
            replayed = new Log();
            walk.Replay(replayed, within);
            Assert.True(walked.Calls.SequenceEqual(replayed.Calls), within + ":\n walked   " + string.Join("\n          ", walked.Calls)
                + "\n replayed " + string.Join("\n          ", replayed.Calls));
        }
    }

    public static TheoryData<string, float, float, float, float> Rectangles => new()
    {
        { "the title", -100, 430, 200, 40 },
        { "a corner of the turned star", -150, 350, 30, 30 },
        { "one card in the list", -50, 80, 100, 40 },
        { "the list's edge and the screen beside it", 250, -200, 200, 100 },
        { "the strip inside a card", -120, -110, 40, 20 },
        { "beside the strip, inside its card", 200, -110, 40, 20 },
        { "nothing but the background", 300, -500, 40, 40 },
        { "all of the screen and beyond", -1000, -1000, 2000, 2000 },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void Within_a_rectangle_it_hands_out_what_a_walk_of_that_rectangle_does(string what, float x, float y, float w, float h)
    {
        var host = Scene();
        var gate = new RedrawGate();
        gate.ShouldDraw(host);
        var within = new RectF(x, y, w, h);
        var walked = new Log();
        new ViewWalker().Walk(host, walked, within);
        var replayed = new Log();
        gate.TakeWalk()!.Replay(replayed, within);
        Assert.True(walked.Calls.SequenceEqual(replayed.Calls), what + ":\n walked   " + string.Join("\n          ", walked.Calls)
            + "\n replayed " + string.Join("\n          ", replayed.Calls));
    }

    [Fact]
    public void Within_an_opaque_block_it_may_hand_out_what_lies_under_it_but_hides_nothing_over_it()
    {
        var host = Scene();
        // An opaque panel over the list, a badge on it: a walk of a rectangle inside the panel starts at the panel.
        var panel = Add(host.Root, "panel", 0, -100, 400, 300, new Image { Color = new Rgba(90, 60, 30) });
        Add(panel, "badge", 0, 0, 100, 100, new Image { Color = new Rgba(255, 255, 255, 200) });
        host.Step();
        var gate = new RedrawGate();
        gate.ShouldDraw(host);
        var within = new RectF(-20, -120, 40, 40);
        var walked = new Log();
        new ViewWalker().Walk(host, walked, within);
        var replayed = new Log();
        gate.TakeWalk()!.Replay(replayed, within);
        string Name(string call) => call.Split(' ')[1];
        // What is drawn from the panel on comes in the same order; before it, only what the panel covers.
        int panelAt = replayed.Calls.FindIndex(c => c.StartsWith("image panel"));
        Assert.True(panelAt >= 0, string.Join("\n", replayed.Calls));
        Assert.Equal(walked.Calls.SkipWhile(c => Name(c) != "panel").Select(Name), replayed.Calls.Skip(panelAt).Select(Name));
        Assert.Equal(["panel", "badge"], walked.Calls.Select(Name).Where(n => n is "panel" or "badge"));
    }
}
