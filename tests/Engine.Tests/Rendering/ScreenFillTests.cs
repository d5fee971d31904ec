using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Rendering;

/// <summary>
/// The scene's background block may be painted by clearing the screen to its colour, but only
/// when nothing shows through it and nothing was drawn before it; everything after it is drawn.
/// </summary>
public class ScreenFillTests
{
    sealed class Recording : IViewSink
    {
        public readonly List<string> Drawn = new();
        public void Image(Image image, in DrawPlace place) => Drawn.Add(image.View.Name);
        public void ScreenFill(Image block, in DrawPlace place) => Drawn.Add("fill:" + block.View.Name);
        public void RawImage(RawImage raw, in DrawPlace place) => Drawn.Add(raw.View.Name);
        public void Text(Text text, in DrawPlace place) => Drawn.Add(text.View.Name);
        public void PushClip(RectF canvas) { }
        public void PopClip() { }
    }

    static List<string> Walk(HeadlessHost host)
    {
        host.Step();
        var sink = new Recording();
        new ViewWalker().Walk(host, sink);
        return sink.Drawn;
    }

    /// <summary>A screen-filling background (changed by the case), a page on it, a badge over the page.</summary>
    static HeadlessHost Scene(string change)
    {
        var host = new HeadlessHost(720, 1080);
        View parent = host.Root;
        if (change == "in a scroll viewport")
        {
            parent = new View("viewport");
            host.Root.Add(parent);
            parent.Stretch();
            parent.ClipChildren = true;
        }
        if (change == "over its parent's picture")
        {
            // A sibling drawn before the block would be hidden under it; its parent's own graphic is drawn.
            var before = new View("before");
            parent.Add(before);
            before.Stretch();
            before.Add(new Image { Color = new Rgba(0, 0, 0, 128) });
            parent = before;
        }
        var background = new View("background");
        parent.Add(background);
        background.Stretch(change == "a pixel short" ? 1 : 0, 0, 0, 0);
        var block = background.Add(new Image { Color = new Rgba(243, 207, 149) });
        switch (change)
        {
            case "translucent": block.Color = new Rgba(243, 207, 149, 254); break;
            case "fading": background.Opacity = 0.99f; break;
            case "a picture": block.Sprite = new Picture { Width = 64, Height = 64 }; break;
            case "half filled": block.FillAmount = 0.5f; break;
            case "aspect kept": block.PreserveAspect = true; break;
            case "turned": background.LocalRotation = 1; break;
        }
        var page = new View("page").Size(600, 800);
        background.Add(page);
        page.Add(new Image());
        var badge = new View("badge").Size(80, 80);
        page.Add(badge);
        badge.Add(new Text { Content = "3" });
        return host;
    }

    [Fact]
    public void An_opaque_background_over_the_whole_screen_drawn_first_is_a_fill_and_all_above_it_is_drawn()
    {
        Assert.Equal(new[] { "fill:background", "page", "badge" }, Walk(Scene("")));
    }

    [Fact]
    public void A_fade_over_the_background_is_a_fill_too_but_not_once_something_was_drawn()
    {
        var host = Scene("");
        var fade = new View("fade");
        host.Root.Find("background")!.Add(fade); // the scene's background holds its fade, as the main screen does
        fade.Stretch();
        fade.Add(new Image { Color = new Rgba(90, 47, 23) });
        var logo = new View("logo").Size(200, 200);
        fade.Add(logo);
        logo.Add(new Image());
        // The page under the fade is hidden; the fade is a second fill.
        Assert.Equal(new[] { "fill:background", "fill:fade", "logo" }, Walk(host));

        var cover = new View("cover");
        logo.Add(cover);
        cover.Stretch(-2000, -2000, -2000, -2000);
        cover.Add(new Image { Color = new Rgba(0, 0, 0) });
        Assert.Equal("cover", Walk(host).Last()); // over the logo: blended, not cleared
    }

    [Theory]
    [InlineData("translucent")]
    [InlineData("fading")]
    [InlineData("a picture")]
    [InlineData("half filled")]
    [InlineData("aspect kept")]
    [InlineData("turned")]
    [InlineData("a pixel short")]
    [InlineData("in a scroll viewport")]
    [InlineData("over its parent's picture")]
    public void A_block_that_may_not_paint_every_pixel_alone_is_drawn_as_an_image(string change)
    {
        var drawn = Walk(Scene(change));
        Assert.DoesNotContain(drawn, d => d.StartsWith("fill:", StringComparison.Ordinal));
        Assert.Equal(new[] { "background", "page", "badge" }, drawn.Where(d => d != "before"));
    }
}
