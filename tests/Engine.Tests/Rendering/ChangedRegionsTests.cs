/*
 * Checks which parts of the screen RedrawGate asks to have drawn again when a frame differs from
 * the last one drawn. Scene builds a small headless screen, draws its first frame and empties the
 * gate, so a test starts from a known baseline. A test then changes something, calls Drawn to step
 * the host and let the gate compare, and calls TakeRegions for the outcome. A null list stands for
 * a whole frame; otherwise the rectangles are in screen pixels and are compared with the places of
 * views. That order matters, because TakeRegions hands a frame's regions out once.
 */
using System.Numerics;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Rendering;

/// <summary>A frame that differs from the last one drawn in a few small places is drawn again only there.</summary>
public class ChangedRegionsTests
{
    public sealed class Scene
    {
        public readonly HeadlessHost Host = new(720, 1080);
        public readonly RedrawGate Gate = new();
        /// <summary>
        /// Card stands at y -300 and Far at y 800, 1100 canvas units apart, so changes in both are
        /// far enough from each other to get separate rectangles.
        /// </summary>
        public readonly View Card, Far;
        public readonly Image Fill;
        public readonly Text Countdown, Score;

        public Scene()
        {
            var back = new View("back").Size(1280, 1920);
            back.Add(new Image { Color = Rgba.White });
            Host.Root.Add(back);
            Card = new View("card").Size(1000, 60).At(0, -300);
            Host.Root.Add(Card);
            // The bar's picture sits on Card itself and the countdown on a child inside Card's
            // bounds, so Pixels(Card) covers both.
            Fill = Card.Add(new Image { FillAmount = 0.25f });
            var label = new View("label").Size(200, 50);
            Card.Add(label);
            Countdown = label.Add(new Text { Content = "16s" });
            Far = new View("far").Size(200, 60).At(0, 800);
            Host.Root.Add(Far);
            Score = Far.Add(new Text { Content = "500" });
            // Drawing here makes the finished scene the baseline; without it a test's own change
            // would be part of the first frame, which is drawn whole.
            Assert.True(Drawn());
            Assert.Null(Gate.TakeRegions()); // the first frame is drawn whole
        }

        /// <summary>
        /// The step must come first, since the gate judges the host as the step left it. A true
        /// result also makes this frame the one later frames are measured against.
        /// </summary>
        public bool Drawn() { Host.Step(); return Gate.ShouldDraw(Host); }

        /// <summary>A canvas rectangle in screen pixels.</summary>
        public ScreenRect Pixels(View v) => ScreenRect.Around(Host, v.WorldRect());
    }

    /// <summary>
    /// Edges may coincide, so a rectangle holds itself.
    /// </summary>
    static bool Holds(ScreenRect outer, ScreenRect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

    [Fact]
    public void A_bar_filling_and_its_countdown_are_drawn_again_in_one_small_rectangle()
    {
        var s = new Scene();
        s.Fill.FillAmount = 0.3f;
        s.Countdown.Content = "15s";
        Assert.True(s.Drawn());
        var regions = s.Gate.TakeRegions();
        Assert.NotNull(regions);
        // The fill grows by 0.05 of 1000 units, just 50, yet the rectangle must hold the whole
        // card. The label, 200 by 50, lies within the card's 1000 by 60, so its change adds no
        // second rectangle.
        var r = Assert.Single(regions);
        Assert.True(Holds(r, s.Pixels(s.Card)), $"{r} must hold the bar {s.Pixels(s.Card)}");
        Assert.True(r.Area < 720 * 1080 / 4, $"{r} is a small part of the screen");
        Assert.Null(s.Gate.TakeRegions()); // taken once: a frame drawn unasked is drawn whole
    }

    [Fact]
    public void Changes_far_apart_are_drawn_as_their_own_rectangles()
    {
        var s = new Scene();
        s.Countdown.Content = "15s";
        s.Score.Content = "510";
        Assert.True(s.Drawn());
        var regions = s.Gate.TakeRegions();
        Assert.NotNull(regions);
        Assert.Equal(2, regions.Count);
        // An intersection as large as Far's own rectangle means that Far lies wholly inside the
        // region.
        Assert.Contains(regions, r => r.Intersect(s.Pixels(s.Far)).Area == s.Pixels(s.Far).Area);
        // The other region must touch the card and miss Far, which one big rectangle over both
        // could not do.
        Assert.Contains(regions, r => r.Intersect(s.Pixels(s.Card)).Area > 0 && r.Intersect(s.Pixels(s.Far)).IsEmpty);
    }

    [Fact]
    public void Changes_side_by_side_are_drawn_as_one_rectangle_though_a_gap_parts_them()
    {
        var s = new Scene();
        // The reels are 140 wide, so they span x -190 to -50 and 50 to 190, with a gap of 100
        // units between them.
        var reels = new[] { -120f, 120f }.Select(x =>
        {
            var v = new View("reel").Size(140, 500).At(x, 200);
            s.Host.Root.Add(v);
            return v.Add(new Image { Color = Rgba.White });
        }).ToArray();
        Assert.True(s.Drawn());
        // Throws away the regions of the frame that added the reels, so that what is taken next
        // comes from the colour change.
        s.Gate.TakeRegions();
        foreach (var r in reels) r.Color = new Rgba(200, 10, 10);
        Assert.True(s.Drawn());
        var regions = s.Gate.TakeRegions();
        Assert.NotNull(regions);
        var one = Assert.Single(regions);
        foreach (var r in reels) Assert.True(Holds(one, s.Pixels(r.View!)), $"{one} must hold {s.Pixels(r.View!)}");
    }

    [Fact]
    public void More_changes_than_are_drawn_apart_are_drawn_as_one_rectangle_holding_them()
    {
        var s = new Scene();
        // With the countdown these make three changes: the badges are 740 units apart, and the
        // countdown's label is about 300 units above them. Two distant changes keep their own
        // rectangles, three are joined.
        var badges = new[] { -400f, 400f }.Select(x =>
        {
            var v = new View("badge").Size(60, 40).At(x, -650);
            s.Host.Root.Add(v);
            return v.Add(new Text { Content = "1" });
        }).ToArray();
        Assert.True(s.Drawn());
        s.Gate.TakeRegions();
        s.Countdown.Content = "15s";
        foreach (var b in badges) b.Content = "2";
        Assert.True(s.Drawn());
        var regions = s.Gate.TakeRegions();
        Assert.NotNull(regions);
        var r = Assert.Single(regions);
        foreach (var v in badges.Select(b => b.View).Append(s.Countdown.View)) Assert.True(Holds(r, s.Pixels(v)), $"{r} must hold {s.Pixels(v)}");
    }

    [Fact]
    public void A_moved_view_is_drawn_again_where_it_was_and_where_it_is()
    {
        var s = new Scene();
        // Measured before the move, because Pixels reads where the view is now. Far is 200 wide
        // and moves by 300, so its old place, x -100 to 100, and its new one, 200 to 400, do not
        // overlap.
        var before = s.Pixels(s.Far);
        s.Far.LocalX += 300;
        Assert.True(s.Drawn());
        var regions = s.Gate.TakeRegions();
        Assert.NotNull(regions);
        Assert.Contains(regions, r => Holds(r, before));
        Assert.Contains(regions, r => Holds(r, s.Pixels(s.Far)));
    }

    /// <summary>
    /// In the last case the countdown alone would give a small region; Force overrides that.
    /// </summary>
    public static TheoryData<string, Action<Scene>> WholeFrames => new()
    {
        { "most of the screen moved", s => s.Host.Root.Find("back")!.LocalY += 40 },
        { "a resize", s => s.Host.SetScreen(800, 1000) },
        { "the window uncovered", s => { s.Countdown.Content = "15s"; s.Gate.Force(); } },
    };

    [Theory]
    [MemberData(nameof(WholeFrames))]
    public void A_frame_unlike_the_last_in_what_it_holds_or_over_much_of_it_is_drawn_whole(string what, Action<Scene> change)
    {
        var s = new Scene();
        change(s);
        // Checked before the regions, so that the null below means a whole frame and not a frame
        // that was never drawn.
        Assert.True(s.Drawn(), what);
        Assert.Null(s.Gate.TakeRegions());
    }

    /// <summary>
    /// Each function returns the view whose place must be drawn again. In the list case the row is
    /// 140 high in a viewport of 100, and the place expected is the viewport's, not the row's.
    /// </summary>
    public static TheoryData<string, Func<Scene, View>> ShownOrHidden => new()
    {
        { "a badge shown", s => { var badge = new View("badge").Size(40, 40).At(300, 0); badge.Add(new Image()); s.Card.Add(badge); return badge; } },
        { "a score hidden", s => { s.Far.SetActive(false); return s.Far; } },
        { "a list shown whole, its scroll viewport with it", s => { var list = new View("list").Size(300, 100).At(-300, 0); list.ClipChildren = true; new View("row").Size(280, 140).Add(new Image()).View!.SetParent(list); s.Card.Add(list); return list; } },
    };

    [Theory]
    [MemberData(nameof(ShownOrHidden))]
    public void A_view_shown_or_hidden_is_drawn_again_where_it_is_or_was(string what, Func<Scene, View> change)
    {
        var s = new Scene();
        // The place is read after the change, so for the hidden score it is the rectangle the
        // inactive view still reports.
        var where = s.Pixels(change(s));
        Assert.True(s.Drawn(), what);
        var regions = s.Gate.TakeRegions();
        Assert.NotNull(regions);
        var r = Assert.Single(regions);
        Assert.True(Holds(r, where), $"{what}: {r} must hold {where}");
        Assert.True(r.Area < 720 * 1080 / 20, $"{what}: {r} is a small part of the screen");
    }

    [Fact]
    public void Symbols_coming_into_a_reel_window_and_leaving_it_are_drawn_again_within_the_window()
    {
        var s = new Scene();
        var window = new View("window").Size(300, 400).At(0, 200);
        window.ClipChildren = true;
        s.Host.Root.Add(window);
        var strip = new View("strip").Size(300, 400);
        window.Add(strip);
        // Symbols are 150 high and 170 apart, in a window reaching from -200 to 200 in strip
        // units. Symbol 0 starts at 225 to 375, out of sight, and enters on the first step; symbol
        // 3 starts at -285 to -135 and is gone after the second.
        for (int i = 0; i < 6; i++) new View("symbol" + i).Size(200, 150).At(0, 300 - i * 170).Add(new Image()).View!.SetParent(strip);
        Assert.True(s.Drawn());
        s.Gate.TakeRegions();
        var inWindow = s.Pixels(window);
        for (int step = 0; step < 8; step++)
        {
            strip.LocalY -= 60; // symbols leave at the bottom and the next ones come in
            Assert.True(s.Drawn());
            var regions = s.Gate.TakeRegions();
            Assert.NotNull(regions);
            var r = Assert.Single(regions);
            // The window is the outer rectangle here: symbols reach past its edges, but the region
            // must not.
            Assert.True(Holds(inWindow, r), $"step {step}: {r} lies within the window {inWindow}");
        }
    }

    [Fact]
    public void Regions_are_measured_against_the_last_frame_drawn_not_the_last_looked_at()
    {
        var s = new Scene();
        // A change of 0.0001 on a bar 1000 wide is 0.1 canvas units.
        s.Fill.FillAmount = 0.2501f; // under a pixel: looked at, not drawn
        Assert.False(s.Drawn());
        s.Far.LocalX += 300;
        Assert.True(s.Drawn());
        var regions = s.Gate.TakeRegions();
        Assert.NotNull(regions);
        Assert.All(regions, r => Assert.True(r.Intersect(s.Pixels(s.Card)).IsEmpty, "the bar looks as it was drawn"));
    }
}
