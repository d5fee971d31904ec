using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Rendering;

/// <summary>
/// The still bottom of frames in motion is kept in a layer: made once when the same graphics stay
/// still under a steady motion, kept while they stay as they are, dropped when one of them changes,
/// and not made where it would save little.
/// </summary>
public class StillBackdropTests
{
    public sealed class Scene
    {
        public readonly HeadlessHost Host = new(720, 1080);
        public readonly RedrawGate Gate = new();
        public readonly List<Image> Under = new();
        public readonly Image Rays;
        public readonly Text Label;

        /// <summary>A background, <paramref name="panels"/> panels over it, then turning rays with a label over them.</summary>
        public Scene(int panels = 2, bool round = true, float raysSize = 900, int viewports = 0, bool rowsFit = false)
        {
            Under.Add(Add("back", 1280, 1920, new Rgba(250, 240, 220)));
            for (int i = 0; i < panels; i++) Under.Add(Add("panel" + i, 1100 - i * 60, 1500 - i * 60, new Rgba(200, 120, 60, 220)));
            Rays = Add("rays", raysSize, raysSize, new Rgba(255, 200, 40, 140));
            Rays.Round = round;
            var label = new View("label").Size(300, 60);
            Host.Root.Add(label);
            Label = label.Add(new Text { Content = "+50" });
            // Scroll viewports over the rays, each a pass of its own and one after it when its row
            // reaches out of it (a list longer than its window); a row inside it needs no scissor.
            for (int i = 0; i < viewports; i++)
            {
                var viewport = new View("viewport" + i).Size(1000, 100).At(0, -500 - i * 120);
                viewport.ClipChildren = true;
                Host.Root.Add(viewport);
                new View("row").Size(900, rowsFit ? 80 : 160).Add(new Image { Color = Rgba.White }).View!.SetParent(viewport);
                Add("between" + i, 1000, 10, new Rgba(0, 0, 0, 60));
            }
            Assert.True(Drawn());
        }

        Image Add(string name, float w, float h, Rgba color)
        {
            var v = new View(name).Size(w, h);
            Host.Root.Add(v);
            return v.Add(new Image { Color = color });
        }

        public bool Drawn() { Host.Step(); return Gate.ShouldDraw(Host); }

        /// <summary>The rays turn a little; the frame is drawn.</summary>
        public void Turn()
        {
            Rays.View!.LocalRotation += 3;
            Assert.True(Drawn());
        }

        public StillBackdrop Backdrop => Gate.Backdrop;
    }

    [Fact]
    public void Turning_rays_over_still_panels_are_drawn_over_a_layer_of_the_panels_made_once()
    {
        var s = new Scene();
        s.Turn();
        s.Turn();
        Assert.Equal(0, s.Backdrop.Count); // two frames are no steady motion yet
        s.Turn();
        Assert.True(s.Backdrop.Capture);
        Assert.Equal(s.Under.Count, s.Backdrop.Count);
        Assert.All(s.Under, g => Assert.True(s.Backdrop.Holds(g), g.View!.Name));
        Assert.False(s.Backdrop.Holds(s.Rays));
        Assert.False(s.Backdrop.Holds(s.Label));
        for (int i = 0; i < 5; i++)
        {
            s.Turn();
            Assert.False(s.Backdrop.Capture, "made again though nothing under the rays changed");
            Assert.Equal(s.Under.Count, s.Backdrop.Count);
        }
        // The label over the rays changing is drawn over the layer too.
        s.Label.Content = "+60";
        s.Turn();
        Assert.False(s.Backdrop.Capture);
        Assert.Equal(s.Under.Count, s.Backdrop.Count);
    }

    [Fact]
    public void Scroll_viewports_whose_graphics_lie_inside_them_cost_no_pass_and_leave_room_for_a_layer()
    {
        var s = new Scene(viewports: 2, rowsFit: true);
        for (int i = 0; i < 3; i++) s.Turn();
        Assert.True(s.Backdrop.Capture);
        Assert.True(s.Backdrop.Holds(s.Under[^1]));
    }

    [Fact]
    public void Lights_blinking_under_the_motion_patch_the_layer_where_they_are_and_a_panel_taken_away_drops_it()
    {
        var s = new Scene();
        var light = new View("light").Size(40, 40).At(300, 500);
        s.Host.Root.Add(light);
        light.SetSiblingIndex(s.Under[^1].View!.SiblingIndex); // between the two panels
        var bulb = light.Add(new Image { Color = Rgba.White });
        Assert.True(s.Drawn());
        for (int i = 0; i < 3; i++) s.Turn();
        Assert.True(s.Backdrop.Capture);
        Assert.True(s.Backdrop.Holds(bulb));
        int count = s.Backdrop.Count;

        bulb.Color = new Rgba(255, 200, 0);
        s.Turn();
        Assert.False(s.Backdrop.Capture);
        Assert.Equal(count, s.Backdrop.Count);
        var at = ScreenRect.Around(s.Host, light.WorldRect());
        Assert.True(s.Backdrop.Patch.Holds(at), $"{s.Backdrop.Patch} must hold the light {at}");
        Assert.True(s.Backdrop.Patch.Area <= at.Area * 2, $"{s.Backdrop.Patch} is the light's, not more");
        s.Turn();
        Assert.True(s.Backdrop.Patch.IsEmpty, "patched once, for the frame it changed in");

        // Blinking by being shown and hidden: the layer is patched where the light was, and no
        // longer holds it (shown again, it is drawn into the layer again).
        light.SetActive(false);
        s.Turn();
        Assert.Equal(count - 1, s.Backdrop.Count);
        Assert.True(s.Backdrop.Patch.Holds(at));
        Assert.False(s.Backdrop.Holds(bulb));
        light.SetActive(true);
        s.Turn();
        Assert.Equal(count, s.Backdrop.Count);
        Assert.True(s.Backdrop.Holds(bulb));

        // A big panel taken away is no patch.
        s.Under[^1].View!.SetActive(false);
        s.Turn();
        Assert.Equal(0, s.Backdrop.Count);
    }

    [Fact]
    public void A_layer_is_made_again_deeper_when_more_of_the_bottom_comes_to_stand_still()
    {
        var s = new Scene(panels: 3);
        var sliding = s.Under[^1].View!;
        for (int i = 0; i < 3; i++) { sliding.LocalX += 5; s.Turn(); }
        Assert.True(s.Backdrop.Capture);
        Assert.Equal(s.Under.Count - 1, s.Backdrop.Count);
        for (int i = 0; i < 2; i++)
        {
            s.Turn();
            Assert.False(s.Backdrop.Capture, "the panel has not stood still for long");
            Assert.Equal(s.Under.Count - 1, s.Backdrop.Count);
        }
        s.Turn();
        Assert.True(s.Backdrop.Capture);
        Assert.Equal(s.Under.Count, s.Backdrop.Count);
        Assert.True(s.Backdrop.Holds(s.Under[^1]));
    }

    [Fact]
    public void A_change_under_the_motion_drops_the_layer_and_the_steady_motion_after_it_makes_it_again()
    {
        var s = new Scene();
        for (int i = 0; i < 3; i++) s.Turn();
        Assert.True(s.Backdrop.Capture);

        s.Under[1].Color = new Rgba(10, 120, 60, 220);
        s.Turn();
        Assert.Equal(0, s.Backdrop.Count);
        Assert.False(s.Backdrop.Holds(s.Under[0]));
        s.Turn();
        s.Turn();
        Assert.Equal(0, s.Backdrop.Count);
        s.Turn();
        Assert.True(s.Backdrop.Capture);
        Assert.Equal(s.Under.Count, s.Backdrop.Count);

        // A resize: everything is drawn again, and no layer of the old size is kept.
        s.Host.SetScreen(800, 1000);
        s.Turn();
        Assert.Equal(0, s.Backdrop.Count);
    }

    public static TheoryData<string, Func<Scene>, Action<Scene>> NotWorthALayer => new()
    {
        { "rays over the background alone", () => new Scene(panels: 0), s => s.Turn() },
        { "a small picture turning", () => new Scene(raysSize: 200), s => s.Turn() },
        { "rays under more scroll viewports than a frame has passes for", () => new Scene(viewports: 2), s => s.Turn() },
        { "a small text ticking over the panels", () => new Scene(), s => { s.Label.Content = s.Label.Content + "1"; Assert.True(s.Drawn()); } },
    };

    [Theory]
    [MemberData(nameof(NotWorthALayer))]
    public void No_layer_is_made_where_it_would_save_little(string what, Func<Scene> make, Action<Scene> motion)
    {
        var s = make();
        for (int i = 0; i < 6; i++)
        {
            motion(s);
            Assert.True(s.Backdrop.Count == 0, what);
        }
    }

    [Theory]
    [InlineData(true, 1.0, 1.05)]
    [InlineData(false, 1.9, 2.1)]
    public void A_turning_round_picture_is_drawn_again_within_its_square_and_another_within_the_circle_its_corners_sweep(bool round, double least, double most)
    {
        var s = new Scene(round: round, raysSize: 600);
        s.Rays.View!.LocalRotation = 20;
        Assert.True(s.Drawn());
        var regions = s.Gate.TakeRegions();
        var square = ScreenRect.Around(s.Host, s.Rays.View.WorldRect());
        Assert.NotNull(regions);
        var r = Assert.Single(regions);
        Assert.True(r.Intersect(square) == square, $"{r} must hold the picture's square {square}");
        Assert.InRange(r.Area, square.Area * least, square.Area * most);
    }
}
