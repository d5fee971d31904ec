/*
 * Checks that the interface lays itself out again when the window changes size, and that its parts
 * stay clear of each other at several window shapes. The resize tests build a SceneFixture, call
 * SetScreen and then step the host, since the new layout is only there after a frame; the others
 * build the fixture at the tested size from the start. Rects measures the same four parts for two
 * of the tests. World rectangles have their origin at the canvas centre with y pointing up, so Y
 * is a bottom edge and Top an upper one.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Ui;

/// <summary>A window resized during play: the canvas, the pages and the tab bar follow in the next frame.</summary>
public class ResizeTests
{
    /// <summary>The cookbook page's paper body, the tab bar and the hub as they are drawn now.</summary>
    static (RectF body, RectF watermark, RectF bar, RectF hub) Rects(SceneFixture f) =>
        (f.Host.Find("main/pages/cookbook/body").WorldRect(), f.Host.Find("main/pages/cookbook/body/watermark").WorldRect(),
         f.Host.Find("main/tabbar").WorldRect(), f.Host.Find("main/hub").WorldRect());

    /// <summary>
    /// The rows go from portrait to landscape, back again, to a much wider window, and from a
    /// square to a narrow portrait.
    /// </summary>
    [Theory]
    [InlineData(720, 1080, 1100, 700)]
    [InlineData(1100, 700, 720, 1080)]
    [InlineData(720, 1080, 1920, 1080)]
    [InlineData(1000, 1000, 600, 1300)]
    public void After_a_resize_the_screen_looks_as_if_it_had_started_at_that_size(int w0, int h0, int w1, int h1)
    {
        // A scene that has only ever had the target size supplies the expected numbers, so the
        // test holds no layout constants. They are read before the second scene is built, because
        // AppData is static and shared by both.
        var started = new SceneFixture(w1, h1);
        var expected = Rects(started);
        float expectedWidth = started.Host.CanvasWidth, expectedScale = started.Host.CanvasScale;

        var f = new SceneFixture(w0, h0);
        f.Host.SetScreen(w1, h1);
        f.Host.Step();

        Assert.Equal(expectedScale, f.Host.CanvasScale, 3);
        Assert.Equal(expectedWidth, f.Host.CanvasWidth, 1);
        // The second scene started at the old size, so this shared width is only right if the
        // resize updated it too.
        Assert.Equal(expectedWidth, AppData.canvasWidthB, 1);
        Assert.Equal(expected, Rects(f));
        // Starts at 1 because page 0, the cookbook, is on screen at 0; the pages after it wait one
        // canvas width to the right and must move out when the canvas grows.
        for (int i = 1; i < PageTable.All.Count; i++) Assert.Equal(expectedWidth, f.Page(i).LocalX, 1);
    }

    [Theory]
    [InlineData(720, 1080, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void A_wide_window_keeps_each_page_no_wider_than_a_wide_phone_and_centred_under_its_ribbon(int width, int height, bool capped)
    {
        var f = new SceneFixture(720, 1080);
        f.Host.SetScreen(width, height);
        f.Host.Step();
        foreach (var page in new[] { "cookbook", "upgrades", "commands", "shop" })
        {
            // The page is switched on directly, without its tab, so it is measured wherever it
            // waits. The checks below compare it with its own body and ribbon, which makes its
            // position irrelevant.
            f.Host.RunOnGameThread(() => f.Host.Find("main/pages/" + page).SetActive(true));
            f.Host.Step();
            var pageRect = f.Host.Find("main/pages/" + page).WorldRect();
            var body = f.Host.Find("main/pages/" + page + "/body").WorldRect();
            var ribbon = f.Host.Find("main/pages/" + page + "/ribbon").WorldRect();
            // Below the cap the body is the page less 72 units, 36 on each side once it is
            // centred; above it the width stops at MaxBodyWidth.
            if (capped) Assert.Equal(PageWidthCap.MaxBodyWidth, body.Width, 1);
            else Assert.Equal(pageRect.Width - 72, body.Width, 1);
            Assert.Equal(pageRect.X + pageRect.Width / 2, body.X + body.Width / 2, 1);
            Assert.Equal(body.X, ribbon.X, 1);
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(900, 1000)]
    [InlineData(1100, 700)]
    public void The_machine_page_keeps_its_gauge_cabinet_and_play_button_apart_at_any_window_shape(int width, int height)
    {
        var f = new SceneFixture(width, height);
        var page = f.Page(AppData.MACHINE);
        RectF Part(string name) => page.FindDeep(name)!.WorldRect();
        var (gauge, cabinet, play) = (Part("energy"), Part("machine"), Part("play"));
        Assert.False(gauge.Overlaps(cabinet), "the energy gauge runs into the machine");
        Assert.False(cabinet.Overlaps(play), "the machine runs into the play button");
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1100, 700)]
    public void The_completed_menu_words_take_the_room_up_to_the_button_however_wide_the_page(int width, int height)
    {
        var f = new SceneFixture(width, height);
        var panel = f.Host.Root.FindDeep("completedMenu")!;
        var words = panel.FindDeep("text")!.WorldRect();
        var button = panel.FindDeep("complete")!.WorldRect();
        Assert.False(words.Overlaps(button), "the words run under the button");
        // The lower bound keeps the words from running under the button, the upper one keeps them
        // from stopping more than 40 units short of it on a wide page.
        Assert.InRange(button.X - words.Right, 0f, 40f);
    }

    [Theory]
    [InlineData(720, 1080)]
    [InlineData(1200, 700)]
    [InlineData(1920, 800)]
    public void Each_tab_badge_sits_on_its_icons_shoulder_whatever_the_window_width(int width, int height)
    {
        var f = new SceneFixture(width, height);
        foreach (var tab in f.Host.Find("main/tabbar/buttons").Children)
        {
            var icon = tab.Find("icon")!.WorldRect();
            var badge = tab.Find("badge")!.WorldRect();
            float centre = badge.X + badge.Width / 2;
            // The badge's centre must lie between the middle of the icon and half a badge beyond
            // its right edge, and in height within one badge of the icon's top.
            Assert.InRange(centre, icon.X + icon.Width / 2, icon.Right + badge.Width / 2);
            Assert.InRange(badge.Y + badge.Height / 2, icon.Top - badge.Height, icon.Top + badge.Height);
        }
    }

    [Fact]
    public void Going_landscape_keeps_the_page_body_tall_and_the_watermark_above_the_tab_bar()
    {
        var f = new SceneFixture(720, 1080);
        f.Host.SetScreen(1100, 700);
        f.Host.Step();

        var (body, watermark, bar, hub) = Rects(f);
        Assert.Equal(1920, f.Host.CanvasHeight, 1);              // landscape keeps the reference height
        // What is left of the 1920 units after the tab bar, the hub and the fixed gaps of 20 and
        // 150. With the height held, the width gives: 1100 by 700 makes a canvas about 3017 units
        // wide.
        Assert.Equal(1920 - Theme.TabBarHeight - 20 - Theme.HubHeight - 150, body.Height, 1);
        Assert.True(watermark.Y >= bar.Top, $"watermark {watermark} reaches into the tab bar {bar}");
        Assert.Equal(f.Host.CanvasWidth, bar.Width, 1);
        Assert.Equal(-f.Host.CanvasHeight / 2, bar.Y, 1);
        Assert.Equal(f.Host.CanvasHeight / 2, hub.Top, 1);
    }

    [Fact]
    public void A_resize_during_a_slide_ends_it_with_every_page_in_its_new_place()
    {
        var f = new SceneFixture(720, 1080);
        f.Host.Tap(f.TabPath("commands"));
        f.Host.Step(0.05f);
        // Only 0.05 s into the slide, so its end points were worked out for the old width. Half a
        // second later the pages must rest at multiples of the new width, not the old.
        f.Host.SetScreen(1100, 700);
        f.Host.Step(0.5f);

        float w = f.Host.CanvasWidth;
        Assert.Equal(-w, f.Page(AppData.COOKBOOK).LocalX, 1);
        Assert.Equal(0, f.Page(AppData.COMMANDS).LocalX, 1);
        Assert.Equal(w, f.Page(AppData.CHALLENGES).LocalX, 1);

        f.Host.Tap(f.TabPath("upgrades"));          // slides the new width
        f.Host.Step(0.5f);
        // Going back from a later tab to an earlier one sends the page that leaves to the right,
        // hence plus w.
        Assert.Equal(w, f.Page(AppData.COMMANDS).LocalX, 1);
        Assert.Equal(0, f.Page(AppData.UPGRADES).LocalX, 1);
    }
}
