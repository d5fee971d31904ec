/*
 * Checks how the seven pages slide when the tab changes, and what happens to the current tab, the
 * badges and autoplay. A page on screen rests at x = 0, and the pages off it rest one canvas width
 * to the left or right. The tests tap a tab or call the tab group on the game thread, step past
 * the 0.3 s slide, and compare positions with AppData.canvasWidthB.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Ui;

public class TabGroupTests
{
    /// <summary>
    /// Read in page order, so the index in the array is the page number.
    /// </summary>
    static float[] Positions(SceneFixture f) => Enumerable.Range(0, 7).Select(i => f.Page(i).LocalX).ToArray();

    [Fact]
    public void At_start_the_default_page_is_on_screen_and_the_others_wait_to_the_right()
    {
        var f = new SceneFixture();
        float w = AppData.canvasWidthB;
        Assert.Equal(new[] { 0f, w, w, w, w, w, w }, Positions(f));
        Assert.Equal(AppData.COOKBOOK, AppData.currentTab);
        Assert.All(Enumerable.Range(0, 7), i => Assert.True(f.Page(i).ActiveSelf));
    }

    [Fact]
    public void Going_from_tab_1_to_tab_3_slides_only_those_two_with_a_small_overshoot()
    {
        var f = new SceneFixture();
        float w = AppData.canvasWidthB;
        // Starts from tab 1 so that the slide to 3 has a page on each side and one in between:
        // page 2 is skipped over and must not move.
        f.Host.Tap(f.TabPath("upgrades"));
        f.Host.Step(0.4f);
        var before = Positions(f);

        f.Host.Tap(f.TabPath("commands"));
        float lowest = float.MaxValue;
        // The lowest position is sampled frame by frame, because the overshoot past 0 is gone
        // again once the slide has settled.
        for (int i = 0; i < 17; i++) { f.Host.Step(); lowest = MathF.Min(lowest, f.Page(3).LocalX); }
        var after = Positions(f);

        Assert.Equal(-w, after[1], 1);
        Assert.Equal(0, after[3], 1);                 // settled within 0.3 s
        Assert.Equal(-w / 20, lowest, 0);              // passed its rest by 5 per cent of the travel
        foreach (var untouched in new[] { 0, 2, 4 }) Assert.Equal(before[untouched], after[untouched]);
        Assert.Equal(AppData.COMMANDS, AppData.currentTab);
    }

    [Fact]
    public void Tapping_the_tab_on_screen_moves_nothing_but_sets_the_tab_and_clears_its_badge()
    {
        var f = new SceneFixture();
        f.Badge(AppData.COOKBOOK).Add(2);
        // Set to a wrong value by hand while the cookbook stays on screen. The tap must correct it
        // without sliding, so the page shown is not judged from currentTab.
        AppData.currentTab = 4;
        var before = Positions(f);
        f.Host.Tap(f.TabPath("cookbook"));
        f.Host.Step(0.4f);
        Assert.Equal(before, Positions(f));
        Assert.Equal(AppData.COOKBOOK, AppData.currentTab);
        Assert.Equal(0, f.Badge(AppData.COOKBOOK).nb);
        Assert.False(f.Badge(AppData.COOKBOOK).View.ActiveSelf);
    }

    [Fact]
    public void The_shop_opened_from_the_machine_slides_in_from_the_right_and_leaves_every_badge()
    {
        var f = new SceneFixture();
        float w = AppData.canvasWidthB;
        f.Host.Tap(f.TabPath("machineslot"));
        f.Host.Step(0.4f);
        // Added after the tap on the machine's tab, since a tap clears the badge of its tab.
        // Badges exist here for tabs 0 to 4.
        for (int t = 0; t < 5; t++) f.Badge(t).Add(1);

        f.Host.RunOnGameThread(TabGroup.GoToShopPage);
        f.Host.Step(0.4f);

        Assert.Equal(-w, f.Page(2).LocalX, 1);
        Assert.Equal(0, f.Page(6).LocalX, 1);
        Assert.Equal(6, AppData.currentTab);
        Assert.All(Enumerable.Range(0, 5), t => Assert.Equal(1, f.Badge(t).nb));
    }

    /// <summary>
    /// Unlike a tap on the cookbook tab, opening the page by number does not count as having seen
    /// its badge.
    /// </summary>
    [Fact]
    public void Opening_page_0_by_number_sets_the_tab_but_keeps_the_cookbook_badge()
    {
        var f = new SceneFixture();
        f.Host.Tap(f.TabPath("commands"));
        f.Host.Step(0.4f);
        f.Badge(AppData.COOKBOOK).Add(3);
        f.Host.RunOnGameThread(() => AppController.current.tabGroup.DisplaySpecialPage(0));
        f.Host.Step(0.4f);
        Assert.Equal(0, f.Page(0).LocalX, 1);
        Assert.Equal(AppData.COOKBOOK, AppData.currentTab);
        Assert.Equal(3, f.Badge(AppData.COOKBOOK).nb);
        Assert.True(f.Badge(AppData.COOKBOOK).View.ActiveSelf);
    }

    /// <summary>
    /// The machine's own tab stops autoplay as well. No frame is stepped after the tap, so the stop
    /// must happen within the tap itself.
    /// </summary>
    [Theory]
    [InlineData("machineslot")]
    [InlineData("challenges")]
    public void Any_tab_tap_stops_autoplay_first(string tab)
    {
        var f = new SceneFixture();
        MachineSlotController.current.autoPlay = true;
        f.Host.Tap(f.TabPath(tab));
        Assert.False(MachineSlotController.current.autoPlay);
    }

    [Fact]
    public void A_quick_second_tap_starts_new_slides_from_their_stated_positions()
    {
        var f = new SceneFixture();
        float w = AppData.canvasWidthB;
        f.Host.Tap(f.TabPath("challenges"));
        // Cuts the first slide off after 0.05 s, with both pages between places. The second tap
        // must still bring page 4 to rest at w and page 1 at 0, wherever the first slide had got
        // to.
        f.Host.Step(0.05f);
        f.Host.Tap(f.TabPath("upgrades"));
        f.Host.Step(0.5f);
        Assert.Equal(w, f.Page(4).LocalX, 1);
        Assert.Equal(0, f.Page(1).LocalX, 1);
        Assert.Equal(AppData.UPGRADES, AppData.currentTab);
    }
}
