/*
 * Checks which views ViewWalker hands to a sink and which it leaves out. Tests build a view tree
 * on a headless host, mostly with Box, and pass it to Walk, which steps the host and runs a new
 * walker into a Recording sink. The names come back in the order they were handed out, together
 * with the walker, whose Visited and Culled counts show whether hidden branches were skipped or
 * merely not drawn.
 */
using System.Numerics;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Rendering;

/// <summary>The view walk hands out only what shows: nothing off the screen, out of a scroll viewport, or on a page slid away.</summary>
public class CullingTests
{
    /// <summary>
    /// Keeps names and their order and ignores the places, so these tests say what is drawn and
    /// when, not where.
    /// </summary>
    sealed class Recording : IViewSink
    {
        public readonly List<string> Drawn = new();
        public int Clips;
        public void Image(Image image, in DrawPlace place) => Drawn.Add(image.View.Name);
        public void RawImage(RawImage raw, in DrawPlace place) => Drawn.Add(raw.View.Name);
        public void Text(Text text, in DrawPlace place) => Drawn.Add(text.View.Name);
        public void PushClip(RectF canvas) => Clips++;
        public void PopClip() { }
    }

    /// <summary>
    /// Positions are those of the box's centre, so a box of 100 reaches 50 to each side. Siblings
    /// are drawn in the order they are added, which the expected lists rely on.
    /// </summary>
    static View Box(View parent, string name, float x, float y, float w = 100, float h = 100)
    {
        var v = new View(name).Size(w, h).At(x, y);
        parent.Add(v);
        v.Add(new Image());
        return v;
    }

    static (List<string> drawn, ViewWalker walker) Walk(HeadlessHost host)
    {
        host.Step();
        var sink = new Recording();
        // A new walker for each walk, so its counts belong to that walk alone.
        var walker = new ViewWalker();
        walker.Walk(host, sink);
        return (sink.Drawn, walker);
    }

    [Fact]
    public void Views_off_the_screen_are_not_drawn_but_their_children_on_it_are()
    {
        var host = new HeadlessHost(720, 1080);
        float w = host.CanvasWidth;
        Box(host.Root, "centre", 0, 0);
        Box(host.Root, "edge", w / 2, 0); // half on the screen
        var away = Box(host.Root, "away", w * 2, 0);
        // Local -2w under a parent at 2w puts this box at the screen's centre. The parent does not
        // set ContainsChildren, so the walk has to look beneath it although it is culled itself.
        Box(away, "back", -w * 2, 0); // a child placed back on the screen
        var (drawn, walker) = Walk(host);
        Assert.Equal(new[] { "centre", "edge", "back" }, drawn);
        Assert.Equal(1, walker.Culled);
    }

    [Fact]
    public void A_shadow_margin_or_a_rotation_reaching_the_screen_keeps_the_picture()
    {
        var host = new HeadlessHost(720, 1080);
        float w = host.CanvasWidth;
        // The three boxes have their left edge at w/2 + 10, ten units off the screen. A margin of
        // 20 reaches back over the edge, and so does a turn by 45 degrees, whose half diagonal is
        // about 70.7 instead of 50; the plain box stays outside.
        var shadowed = Box(host.Root, "shadowed", w / 2 + 60, 0);
        shadowed.Get<Image>()!.Sprite = new Picture { Width = 64, Height = 64, Border = (16, 16, 16, 16), Margin = (20, 20, 20, 20) };
        var turned = Box(host.Root, "turned", w / 2 + 60, 300);
        turned.LocalRotation = 45;
        Box(host.Root, "plain", w / 2 + 60, -300);
        Assert.Equal(new[] { "shadowed", "turned" }, Walk(host).drawn);
    }

    [Fact]
    public void Cards_out_of_a_scroll_viewport_are_not_drawn_nor_walked_when_they_contain_their_children()
    {
        var host = new HeadlessHost(720, 1080);
        var viewport = new View("viewport").Size(600, 400);
        host.Root.Add(viewport);
        viewport.Add(new ScrollView());
        var content = new View("content").Size(600, 4000);
        viewport.Add(content);
        for (int i = 0; i < 40; i++)
        {
            // The viewport spans -200 to 200. Card 18 is centred at 150 and fills 100 to 200, so
            // it shows; card 17 fills 200 to 300, merely touches the edge and is left out.
            var card = Box(content, "card" + i, 0, 1950 - i * 100, 600, 100);
            // Promises that the children stay inside the card, which lets the walk drop a card's
            // label along with it.
            card.ContainsChildren = true;
            var label = new View("label" + i).Size(500, 60);
            label.Add(new Text { Content = "card " + i });
            card.Add(label);
        }
        content.LocalY = 0; // cards 18 to 21 face the viewport
        var (drawn, walker) = Walk(host);
        Assert.Equal(new[] { "card18", "label18", "card19", "label19", "card20", "label20", "card21", "label21" }, drawn);
        // The tree has over 80 views. Looking at the 40 cards but entering just the four that show
        // stays under 50.
        Assert.True(walker.Visited < 50, "the cards out of the viewport are skipped whole: " + walker.Visited + " views visited");
    }

    [Fact]
    public void A_page_slid_away_is_not_walked_and_comes_back_when_it_slides_in()
    {
        var host = new HeadlessHost(720, 1080);
        float w = host.CanvasWidth;
        var page = new View("page");
        host.Root.Add(page);
        page.Stretch();
        page.ContainsChildren = true;
        for (int i = 0; i < 20; i++) Box(page, "item" + i, 0, i * 10 - 100);
        // The page is as wide as the screen, so moved by w its left edge meets the screen's right
        // edge and nothing of it shows.
        page.LocalX = w;
        var (drawn, walker) = Walk(host);
        Assert.Empty(drawn);
        Assert.Equal(2, walker.Visited); // the canvas and the page, not its items

        page.LocalX = w / 2; // halfway in: its items at its centre touch the screen
        // The items are now centred on the right edge, so half of each one's 100 units is on the
        // screen.
        Assert.Equal(20, Walk(host).drawn.Count);
    }

    [Fact]
    public void Invisible_inactive_and_zero_scaled_views_are_left_out()
    {
        var host = new HeadlessHost(720, 1080);
        Box(host.Root, "faded", 0, 0).Opacity = 0;
        Box(host.Root, "off", 0, 0).SetActive(false);
        Box(host.Root, "flat", 0, 0).LocalScale = new Vector3(0, 1, 1);
        // A negative scale flips the picture but leaves it an area, so only the zero scale counts
        // as flat.
        Box(host.Root, "mirrored", 0, 0).LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal(new[] { "mirrored" }, Walk(host).drawn);
    }

    [Theory]
    [InlineData(255, 1f, true)]
    [InlineData(200, 1f, false)] // a dimming backdrop shows the page through
    [InlineData(255, 0.5f, false)] // fading out
    public void An_opaque_block_over_the_whole_screen_hides_what_was_drawn_before_it(byte alpha, float opacity, bool hides)
    {
        var host = new HeadlessHost(720, 1080);
        var main = new View("main");
        host.Root.Add(main);
        main.Stretch();
        Box(main, "page", 0, 0);
        Box(main, "hub", 0, 400);
        var fade = new View("fade");
        main.Add(fade);
        fade.Stretch();
        fade.Opacity = opacity;
        fade.Add(new Image { Color = new Rgba(40, 20, 10, alpha) });
        // Drawn after the backdrop, as its child, so it stays in both outcomes. Hiding works on
        // what came earlier, and takes both a full alpha of 255 and an opacity of 1.
        Box(fade, "title", 0, 0);
        var drawn = Walk(host).drawn;
        Assert.Equal(hides ? new[] { "fade", "title" } : new[] { "page", "hub", "fade", "title" }, drawn);
    }
}
