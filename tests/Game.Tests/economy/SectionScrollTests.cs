/*
 * Drives the upgrades page through its section bar, the shop's banner and the hub's "+" buttons,
 * then checks where the sections container comes to rest. Tests start from an UpgradesFixture,
 * which has already opened the page, and read the static controllers that fixture leaves current.
 * Positions follow one rule: a section is in place when the container's LocalY equals minus the
 * section's LocalY minus SectionTop, the room kept for the bar. Animated moves need host steps
 * before they can be checked, while the jump to the shop is read straight after the tap.
 */
using Yumlira.Engine;

namespace Yumlira.Game.Tests.Economy;

/// <summary>The upgrades page's section buttons: the jump to the shop section and the scroll back to the skills.</summary>
public class SectionScrollTests
{
    const string Bar = "main/pages/upgrades/body/content/sectionBar";

    [Fact]
    public void The_shop_button_jumps_the_shop_section_under_the_bar_and_the_skills_button_scrolls_back_past_and_settles()
    {
        var f = new UpgradesFixture();
        var c = UpgradesController.current;
        var container = c.upgradesContainer;
        var shop = container.Children[^1];
        var skills = container.Children[0];
        Assert.Equal("shopSection", shop.Name);

        f.Scene.Host.Tap(Bar + "/shop");
        Assert.Equal(-UpgradesController.SectionTop - shop.LocalY, container.LocalY, 1);
        // The section's top sits just under the bar, on screen.
        var top = shop.WorldRect().Top;
        // World heights grow upwards here, so "under the bar" means the viewport's top minus
        // SectionTop.
        var viewport = container.Parent!.WorldRect();
        Assert.Equal(viewport.Top - UpgradesController.SectionTop, top, 1);
        // and a drag from there stays: the column is long enough to be scrolled that far.
        f.Scene.Host.Step();
        float jumped = container.LocalY;
        container.Parent!.Get<ScrollView>()!.ScrollBy(System.Numerics.Vector2.Zero);
        Assert.Equal(jumped, container.LocalY, 1);

        // The start and the target are taken before the tap, because the expected overshoot is a
        // twentieth of the distance between them. From a = 1000 to target = 0, the container would
        // dip to 0 + (0 - 1000) / 20 = -50 and then return to 0.
        float a = container.LocalY, target = -skills.LocalY - UpgradesController.SectionTop;
        f.Scene.Host.Tap(Bar + "/skills");
        float lowest = float.MaxValue;
        // The lowest position is sampled after each step, since the final position alone would not
        // show the overshoot.
        for (int i = 0; i < 20; i++) { f.Scene.Host.Step(); lowest = MathF.Min(lowest, container.LocalY); }
        Assert.Equal(target, container.LocalY, 1);
        Assert.Equal(target + (target - a) / 20f, lowest, 0);
        Assert.Single(f.Scene.Web.To("/upgrades"));      // the skills button brings fresh levels too
    }

    /// <summary>
    /// A section at LocalY 0 is a case apart: the container stops at 0, not at minus SectionTop.
    /// The twentieth used elsewhere would take a scroll from 500 down to -25, so a lowest value of
    /// 0 shows that no overshoot was made.
    /// </summary>
    [Fact]
    public void Scrolling_to_a_section_at_the_very_top_goes_there_without_overshoot()
    {
        var f = new UpgradesFixture();
        var c = UpgradesController.current;
        var top = new View("top");
        c.upgradesContainer.Add(top);
        top.LocalY = 0;
        c.upgradesContainer.LocalY = 500;

        c.ScrollTo(top);
        float lowest = float.MaxValue;
        for (int i = 0; i < 20; i++) { f.Scene.Host.Step(); lowest = MathF.Min(lowest, c.upgradesContainer.LocalY); }
        Assert.Equal(0, c.upgradesContainer.LocalY, 1);
        Assert.Equal(0, lowest, 1);
    }

    [Fact]
    public void The_shop_section_button_on_the_upgrades_page_and_the_hub_buttons_open_the_shop()
    {
        var f = new UpgradesFixture();
        f.Scene.Host.Tap(Bar + "/shop");
        f.Scene.Host.Tap("main/pages/upgrades/body/content/scroll/sections/shopSection/toShop/openShop");
        f.Scene.Host.Step(0.4f);
        Assert.Equal(PageTable.Shop, AppData.currentTab);
        Assert.Equal(0, f.Scene.Page(PageTable.Shop).LocalX, 1);

        foreach (var counter in new[] { "coins", "diamonds" })
        {
            // Leaving the shop first makes each counter's button open it by itself; otherwise the
            // tab would already be right from the previous round.
            f.Scene.Host.Tap(f.Scene.TabPath("commands"));
            f.Scene.Host.Step(0.4f);
            f.Scene.Host.Tap("main/hub/" + counter + "/shop");
            f.Scene.Host.Step(0.4f);
            Assert.Equal(PageTable.Shop, AppData.currentTab);
        }
    }

    [Fact]
    public void The_shop_pages_recipe_card_banner_selects_the_upgrades_tab_at_its_shop_section()
    {
        var f = new UpgradesFixture();
        TabGroup.GoToShopPage();
        f.Scene.Host.Step(0.4f);
        f.Scene.Host.Tap("main/pages/shop/body/content/scroll/column/toRecipeCards/go");
        f.Scene.Host.Step(0.4f);

        Assert.Equal(AppData.UPGRADES, AppData.currentTab);
        Assert.Equal(AppData.UPGRADES, AppController.current.tabGroup.selectedTab.PageNumber);
        var container = UpgradesController.current.upgradesContainer;
        // The same resting place as a tap on the bar's shop button, although the player arrives
        // from another tab.
        Assert.Equal(-UpgradesController.SectionTop - container.Children[^1].LocalY, container.LocalY, 1);
    }

    [Fact]
    public void The_section_on_display_is_marked_on_the_bar_whichever_way_the_player_got_there()
    {
        var f = new UpgradesFixture();
        // Reads the screen afresh at each call, in the order skills opacity, skills mark, shop
        // opacity, shop mark. Exactly one side is expected at full opacity with its mark shown.
        var host = f.Scene.Host;
        (float, bool, float, bool) Marks() => (host.Find(Bar + "/skills").Opacity, host.IsVisible(Bar + "/skills/selected"),
                                               host.Find(Bar + "/shop").Opacity, host.IsVisible(Bar + "/shop/selected"));
        host.Step();
        Assert.Equal((1f, true, SectionMarker.Dimmed, false), Marks());

        host.Tap(Bar + "/shop");
        host.Step();
        Assert.Equal((SectionMarker.Dimmed, false, 1f, true), Marks());

        // Scrolled back by hand to the skills.
        UpgradesController.current.upgradesContainer.LocalY = 0;
        host.Step();
        Assert.Equal((1f, true, SectionMarker.Dimmed, false), Marks());

        // A minute at rest with a full gauge touches nothing on the screen, the marker included,
        // and the first scroll after it is marked at once.
        host.RunOnGameThread(() => AppData.playerEnergy = MachineSlotController.FullEnergy);
        // This first second lets the change of energy reach the screen before the count of changes
        // is taken, so the minute that follows is compared with a settled screen.
        host.Step(1);
        long touched = host.Changes;
        host.Step(60);
        Assert.Equal(touched, host.Changes);
        var container = UpgradesController.current.upgradesContainer;
        container.LocalY = -UpgradesController.SectionTop - container.Children[^1].LocalY;
        host.Step();
        Assert.Equal((SectionMarker.Dimmed, false, 1f, true), Marks());
    }
}
