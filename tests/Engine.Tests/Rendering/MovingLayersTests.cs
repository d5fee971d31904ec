/*
 * Checks when RedrawGate draws sliding pages from stored layers and when it draws them plainly.
 * Scene lays two pages side by side between a background and a hub and draws a first frame; Slide
 * then moves both pages and draws again. The gate's MovingLayers is read after a drawn frame:
 * Layers holds the pages moved in that frame, Captures those drawn into their slots for it, and
 * Captured the running total. One test goes past the gate and walks the tree itself, to see the
 * place and offset a sliding page is handed out with.
 */
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Rendering;

/// <summary>
/// Pages sliding are drawn from layers: each drawn into its slot once, at rest, then moved; drawn
/// again only when what it shows changed; and none is used where the frame is not a slide over the
/// background or would need more passes than a frame has.
/// </summary>
public class MovingLayersTests
{
    public sealed class Scene
    {
        public readonly HeadlessHost Host = new(720, 1080);
        public readonly RedrawGate Gate = new();
        public readonly View[] Pages = new View[2];
        public readonly Text[] Titles = new Text[2];

        /// <summary>
        /// Each viewport asked for adds a clipped list to both pages, so 1 makes two in the whole
        /// frame.
        /// </summary>
        public Scene(int viewportsPerPage = 0)
        {
            var back = new View("back").Size(1280, 1920);
            back.Add(new Image { Color = new Rgba(250, 240, 220) });
            Host.Root.Add(back);
            var pages = new View("pages").Size(1280, 1920);
            Host.Root.Add(pages);
            for (int i = 0; i < 2; i++)
            {
                // The second page starts one page width to the right of the first, so a slide to
                // the left brings it in as the first leaves.
                var page = new View("page" + i).Size(1280, 1920).At(i * 1280, 0);
                page.ContainsChildren = page.MovesAsOne = true;
                pages.Add(page);
                new View("panel").Size(1100, 1500).Add(new Image { Color = new Rgba(200, 120, 60) }).View!.SetParent(page);
                var title = new View("title").Size(600, 100).At(0, 700);
                page.Add(title);
                Titles[i] = title.Add(new Text { Content = "Page " + i });
                for (int v = 0; v < viewportsPerPage; v++)
                {
                    var list = new View("list" + v).Size(1000, 300).At(0, -300 * v);
                    list.ClipChildren = true;
                    page.Add(list);
                    // The row is 500 high in a list of 300, so the list really has something to
                    // clip.
                    new View("row").Size(900, 500).Add(new Image { Color = Rgba.White }).View!.SetParent(list);
                }
                Pages[i] = page;
            }
            var hub = new View("hub").Size(1280, 200).At(0, 860);
            hub.Add(new Image { Color = new Rgba(90, 60, 40) });
            Host.Root.Add(hub);
            // The pages at rest become the last frame drawn, so the first Slide is seen as a move
            // and not as a new screen.
            Assert.True(Drawn());
        }

        /// <summary>
        /// The host is stepped first so that the gate compares the state after the step.
        /// </summary>
        public bool Drawn() { Host.Step(); return Gate.ShouldDraw(Host); }

        /// <summary>Both pages slide left by a step; the frame is drawn.</summary>
        public void Slide(float step = 97.3f)
        {
            // One step for both keeps the pages 1280 apart. Ten steps of 97.3 come to 973, so both
            // are still partly on the screen at the end of the longest run here.
            foreach (var p in Pages) p.LocalX -= step;
            Assert.True(Drawn());
        }

        public MovingLayers Moving => Gate.Moving;
    }

    [Fact]
    public void Two_pages_sliding_are_each_drawn_into_a_slot_once_and_moved_from_it()
    {
        var s = new Scene();
        s.Slide();
        Assert.Equal(2, s.Moving.Layers.Count);
        Assert.Equal(2, s.Moving.Captures.Count);
        Assert.NotEqual(s.Moving.SlotOf(s.Pages[0]), s.Moving.SlotOf(s.Pages[1]));
        for (int i = 0; i < 8; i++)
        {
            s.Slide();
            Assert.Equal(2, s.Moving.Layers.Count);
            Assert.Empty(s.Moving.Captures);
        }
        // Nine slides drawn and still two captures in all: this total grows over frames, while
        // Captures is empty on a frame that reuses its slots.
        Assert.Equal(2, s.Moving.Captured);

        // What a page shows changed while it slides: that page's slot alone is drawn again.
        s.Titles[1].Content = "Page one";
        s.Slide();
        var again = Assert.Single(s.Moving.Captures);
        Assert.Same(s.Pages[1], again.View);
        Assert.Equal(s.Moving.SlotOf(s.Pages[1]), again.Slot);

        // At rest, the pages are drawn plainly; sliding back needs no new slot.
        Assert.False(s.Drawn());
        // Changing the title at rest gives a plain frame and leaves the first page's slot out of
        // date. Sliding back must then capture that page again, while the second, unchanged since
        // its last capture, keeps its slot.
        s.Titles[0].Content = "Page nought";
        Assert.True(s.Drawn());
        Assert.Empty(s.Moving.Layers);
        s.Slide(-97.3f);
        Assert.Equal(s.Pages[0], Assert.Single(s.Moving.Captures).View);
    }

    [Fact]
    public void Pages_sliding_under_a_still_hub_are_drawn_within_the_band_they_move_in()
    {
        var s = new Scene();
        s.Slide();
        var regions = s.Gate.TakeRegions();
        Assert.NotNull(regions);
        var band = Assert.Single(regions);
        var hub = ScreenRect.Around(s.Host, s.Host.Root.Find("hub")!.WorldRect());
        // Screen y grows downwards, canvas y upwards. The hub covers canvas y 760 to 960 and the
        // panels and titles end at 750, so the band can begin below the hub's top.
        Assert.True(band.Y > hub.Y, $"{band} leaves the hub's top {hub} as it was");
        Assert.True(band.Area > 720 * 1080 / 2, $"{band} is most of the screen, drawn in part only because the pages come from their layers");
    }

    [Fact]
    public void A_page_sliding_is_handed_out_at_its_rest_place_with_the_whole_pixels_it_has_moved()
    {
        var s = new Scene();
        var sink = new Offsets();
        new ViewWalker().Walk(s.Host, sink);
        float atRest = sink.PanelX;
        foreach (var step in new[] { 0.3f, 13.37f, 401.9f })
        {
            // Sets the position outright, so each step is a distance from rest and does not add to
            // the one before.
            s.Pages[0].LocalX = -step;
            s.Host.Step();
            new ViewWalker().Walk(s.Host, sink);
            Assert.Equal(atRest, sink.PanelX);
            // The distance is scaled to pixels, then rounded. At a scale of 0.5, for example,
            // 13.37 units are 6.685 pixels and the offset is -7, while 0.3 units round to no move
            // at all. The panel's own place must not change.
            Assert.Equal((-(int)MathF.Round(step * s.Host.CanvasScale), 0), sink.Offset);
        }
    }

    /// <summary>
    /// Both pages have a view named "panel", so the parent's name picks out the first page's.
    /// </summary>
    sealed class Offsets : IViewSink
    {
        public float PanelX;
        public (int X, int Y) Offset;
        public void Image(Image image, in DrawPlace place) { if (image.View.Name == "panel" && image.View.Parent!.Name == "page0") PanelX = place.World.X; }
        public void BeginPiece(View view, (int X, int Y) offset) { if (view.Name == "page0") Offset = offset; }
        public void RawImage(RawImage raw, in DrawPlace place) { }
        public void Text(Text text, in DrawPlace place) { }
        public void PushClip(RectF canvas) { }
        public void PopClip() { }
    }

    /// <summary>
    /// The first function builds a fresh scene for the case and the second makes the frame to be
    /// judged. In the background case the extra panel is moved to sibling index 1, between the
    /// background and the pages, and drawn once beforehand, so that the judged frame differs by the
    /// slide alone.
    /// </summary>
    public static TheoryData<string, Func<Scene>, Action<Scene>> NoLayers => new()
    {
        { "pages at rest", () => new Scene(), s => { s.Titles[0].Content = "Page 9"; Assert.True(s.Drawn()); } },
        { "a page growing as it moves", () => new Scene(), s => { s.Pages[0].LocalScale = new System.Numerics.Vector3(1.1f, 1.1f, 1); s.Slide(); } },
        { "a panel over the background under the pages", () => { var s = new Scene(); var under = new View("under").Size(600, 600); under.Add(new Image { Color = Rgba.White }); s.Host.Root.Add(under); under.SetSiblingIndex(1); Assert.True(s.Drawn()); return s; }, s => s.Slide() },
        { "pages with more scroll viewports than a frame has passes for", () => new Scene(viewportsPerPage: 1), s => s.Slide() },
    };

    [Theory]
    [MemberData(nameof(NoLayers))]
    public void No_layer_is_used_where_a_frame_is_no_slide_straight_over_the_background_or_lacks_the_passes(string what, Func<Scene> make, Action<Scene> change)
    {
        var s = make();
        change(s);
        // The changes assert that their frame was drawn, so an empty list here means a frame
        // without layers, not a missing frame.
        Assert.True(s.Moving.Layers.Count == 0, what);
    }
}
