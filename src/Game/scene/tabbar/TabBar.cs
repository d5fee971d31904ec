/*
 * Builds the bottom bar under the main view and returns the TabGroup that slides the pages. One
 * loop over the page table's tab records makes a cell with highlight, icon, caption, badge and
 * button. A tap runs TabButton.Selected, which passes the button to the group; the group's
 * PageShown then lets TabBarLook relight the cells.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The bottom bar: a button per tab page of the page table (icon, name, badge), and the group that slides the pages.</summary>
public static class TabBar
{
    /// <summary>How far right of the icon's centre the badge sits.</summary>
    const float BadgeFromIcon = 91;

    public static TabGroup Build(View main, AppController app, List<View> pages)
    {
        var bar = Ui.Child(main, "tabbar");
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(0, Theme.TabBarHeight);
        bar.At(0, 0);
        bar.Add(new Image { Sprite = Ui.Pic("tabbar"), Color = Theme.Wood, RaycastTarget = true });

        // The list needs a page for each record of the table, special pages too, or TabGroup.Awake
        // throws.
        var group = bar.Add(new TabGroup { objectsToSwap = pages, defaultTab = AppData.COOKBOOK });
        var buttons = Ui.Fill(bar, "buttons", 10, 0, 10, 10);
        var look = bar.Add(new TabBarLook { group = group });
        // A float, so that i / n keeps its fraction: with four tabs, tab 1 would span 0.25 to 0.5
        // of the width.
        const float n = PageTable.TabCount;
        for (int i = 0; i < PageTable.TabCount; i++)
        {
            var record = PageTable.All[i];
            // The cells must stay the only children here, in table order: TabButton takes its page
            // number from the sibling index.
            var tab = Ui.Child(buttons, record.Name);
            tab.AnchorMin = new Vector2(i / n, 0);
            tab.AnchorMax = new Vector2((i + 1) / n, 1);
            tab.SizeDelta = new Vector2(-10, 0);
            // Invisible, but it lets the whole cell take taps.
            tab.Add(new Image { Color = Rgba.Clear, RaycastTarget = true });

            var highlight = Ui.Fill(tab, "highlight", 4, 12, 4, 0);
            highlight.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Orange, RaycastTarget = false });
            highlight.SetActive(false);

            Ui.Icon(tab, "icon", record.Icon, 128, 0, 16, 0.5f, 0.5f);
            var name = Ui.Box(tab, "name", 0, 44, 250, 56, 0.5f, 0f);
            var caption = Ui.Caption(name, "", 40);
            Ui.SetLocalized(caption, "ui", record.TitleEntry);

            // On the icon's shoulder, wherever a wide window stretches the cell.
            var badge = Ui.Box(tab, "badge", BadgeFromIcon, -18, 76, 76, 0.5f, 1f);
            badge.Add(new Image { Sprite = Ui.Pic("badge"), RaycastTarget = false });
            var nb = Ui.Fill(badge, "nb", 6, 6, 6, 8);
            var nbText = Ui.Label(nb, "0", 40, Rgba.White, FontFace.Title);
            nbText.GlyphsAhead = "0123456789";
            var notification = badge.Add(new Notification { nbTxt = nbText });
            badge.SetActive(false);
            // TabGroup clears notifications by page table index, so they must be added in that
            // order.
            app.notifications.Add(notification);

            var button = tab.Add(new Button { PressScale = 0.96f });
            var tb = tab.Add(new TabButton { tabGroup = group, tabName = record.Name });
            button.Click += tb.Selected;
            look.tabs.Add(tab);
            look.highlights.Add(highlight);
        }
        return group;
    }
}
