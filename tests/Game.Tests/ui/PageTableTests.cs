/*
 * Checks the built main scene against PageTable: the names on tabs and ribbons, the order of pages
 * and tab buttons, the controllers on certain pages, the faded picture, and the place of the gift
 * buttons. Each test builds its own SceneFixture and then finds views by path under "main", so the
 * view names used in those paths are part of what is tested. Changes to the scene are followed by
 * a step of the host before texts or rectangles are read.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Core;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Ui;

/// <summary>The page table as the scene shows it: one name per page on its tab and its ribbon, gifts clear of the panels.</summary>
public class PageTableTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_tab_says_what_its_page_ribbon_says(string language)
    {
        var f = new SceneFixture();
        // The language is switched on the game thread, and the step after it gives the labels a
        // frame to take their new texts before they are read.
        f.Host.RunOnGameThread(() => AppController.current.ChangeLanguage(language));
        f.Host.Step();

        for (int i = 0; i < PageTable.TabCount; i++)
        {
            var name = PageTable.All[i].Name;
            var ribbon = f.Host.TextOf($"main/pages/{name}/ribbon/title");
            // The ribbon is held against the translation table and the tab against the ribbon, so
            // a wrong text on either one fails. The key is the page's own name behind "page_", as
            // in page_shop.
            Assert.Equal(StartUpReplies.Translation(language, "ui", "page_" + name), ribbon);
            Assert.Equal(ribbon, f.Host.TextOf(f.TabPath(name) + "/name"));
        }
    }

    [Fact]
    public void Each_page_has_its_controllers_and_the_tab_bar_one_button_per_tab_page()
    {
        var f = new SceneFixture();
        Assert.Equal(PageTable.All.Select(p => p.Name), f.Host.Find("main/pages").Children.Select(v => v.Name));
        // Tabs are the first TabCount entries of the table, in table order. A page without a tab
        // therefore has to stand after them in PageTable.All.
        Assert.Equal(PageTable.All.Take(PageTable.TabCount).Select(p => p.Name), f.Host.Find("main/tabbar/buttons").Children.Select(v => v.Name));
        Assert.NotNull(f.Page(PageTable.Shop).Get<ShopController>());
        Assert.NotNull(f.Page(AppData.UPGRADES).Get<Shop2Controller>());   // the recipe-card shop is the upgrades page's shop section
        Assert.NotNull(f.Page(AppData.MACHINE).Get<MachineSlotController>());
        Assert.Equal(PageTable.Shop, PageTable.IndexOf("shop"));
        Assert.Equal(-1, PageTable.IndexOf("nowhere"));
    }

    /// <summary>Pages whose cards cover them show no faded picture (it would smudge the gaps); the others keep it.</summary>
    [Theory]
    [InlineData("settings", false)]
    [InlineData("shop", false)]
    [InlineData("upgrades", false)]
    [InlineData("commands", true)]
    public void The_faded_picture_stays_off_the_pages_covered_with_cards(string page, bool shown)
    {
        var f = new SceneFixture();
        Assert.Equal(shown, f.Host.Find($"main/pages/{page}/body/watermark").ActiveSelf);
    }

    [Theory]
    [InlineData(720, 1080)]
    [InlineData(1100, 700)]
    public void All_four_gift_buttons_stay_clear_of_the_ribbon_and_the_panel(int width, int height)
    {
        var f = new SceneFixture(width, height);
        var app = AppController.current;
        // The gifts are switched on by hand so that all four take part in the layout at once, the
        // most crowded case.
        foreach (var gift in new[] { app.giftButton, app.newInvitesButton, app.dailyGiftButton, app.bonusGiftButton }) gift.SetActive(true);
        f.Host.Step();

        var body = f.Host.Find("main/pages/cookbook/body").WorldRect();
        var ribbon = f.Host.Find("main/pages/cookbook/ribbon").WorldRect();
        var hub = f.Host.Find("main/hub").WorldRect();
        foreach (var gift in f.Host.Find("main/gifts").Children)
        {
            var r = gift.WorldRect();
            Assert.False(r.Overlaps(body), $"{gift.Name} {r} covers the panel {body}");
            Assert.False(r.Overlaps(ribbon), $"{gift.Name} {r} covers the ribbon {ribbon}");
            Assert.False(r.Overlaps(hub), $"{gift.Name} {r} covers the hub {hub}");
            // World x has its zero in the middle of the canvas: on a canvas 800 wide, a gift must
            // lie between -400 and 400.
            Assert.True(r.X >= -f.Host.CanvasWidth / 2 && r.X + r.Width <= f.Host.CanvasWidth / 2, $"{gift.Name} {r} is off screen");
        }
    }
}
