/*
 * Builds one page as a paper body with a faint watermark, a title ribbon over its top edge, and
 * whatever the page's index calls for. The index picks the icon, the ribbon colour and the
 * controller, while the name becomes the view's name and part of the title's localization key.
 */
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The full-screen pages: a title ribbon under the hub and a paper body above the tab bar.</summary>
public static class Pages
{
    /// <summary>
    /// Icons and Ribbons are read with the same page index, so a new page needs an entry at the
    /// same place in both, or Build throws; index 6, for instance, gives "shop" and gold.
    /// </summary>
    static readonly string[] Icons = { "tab_cookbook", "tab_upgrades", "tab_machine", "tab_orders", "tab_challenges", "options", "shop" };
    static readonly Rgba[] Ribbons = { Theme.Tomato, Theme.Blue, Theme.Plum, Theme.Orange, Theme.Green, Theme.WoodLight, Theme.Gold };

    public static View Build(View parent, string name, int index)
    {
        var page = Ui.Fill(parent, name);
        page.Add(new Image { Color = Rgba.Clear, RaycastTarget = false });

        var body = Ui.Fill(page, "body", 36, Theme.TabBarHeight + 20, 36, Theme.HubHeight + 150);
        Ui.Panel(body, Theme.Paper);
        var watermark = Ui.Icon(body, "watermark", Icons[index], 420);
        watermark.Color = Rgba.White.WithAlpha(0.18f);
        var content = Ui.Fill(body, "content", 24, 24, 24, 24);
        content.Add(new Image { Color = Rgba.Clear, RaycastTarget = false });

        // Added after the body so that it is drawn over it: the ribbon ends at HubHeight + 12 +
        // 150 = HubHeight + 162, overlapping the body's top by 12.
        var ribbon = Ui.Box(page, "ribbon", 0, -(Theme.HubHeight + 12), 900, 150, 0.5f, 1f);
        ribbon.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        Ui.Panel(ribbon, Ribbons[index]);
        var title = Ui.Fill(ribbon, "title", 30, 16, 30, 10);
        var caption = Ui.Caption(title, "", 76);
        Ui.SetLocalized(caption, "ui", "page_" + name);

        switch (index)
        {
            case AppData.COOKBOOK: page.Add(new CookbookController()); break;
            case AppData.UPGRADES: page.Add(new UpgradesController()); break;
            // MainScene fetches the MachineSlotController from the returned page view itself, so
            // it has to sit there and not on a child.
            case AppData.MACHINE: MachinePage.Build(page, content); break;
            case AppData.COMMANDS: page.Add(new CommandsController()); break;
            case AppData.CHALLENGES: page.Add(new ChallengesController()); break;
            case 5: SettingsPage.Fill(content); break;
            case 6: page.Add(new ShopController()); page.Add(new Shop2Controller()); break;
        }
        return page;
    }
}
