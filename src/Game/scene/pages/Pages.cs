using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The full-screen pages: a title ribbon under the hub, on the left so the gift buttons have the
/// right of that band, and a paper body above the tab bar; then the page's controllers and content.
/// </summary>
public static class Pages
{
    public const float RibbonWidth = 690;
    const float Margin = 36;

    public static View Build(View parent, PageRecord record)
    {
        var page = Ui.Fill(parent, record.Name);
        page.ContainsChildren = true; // a page slid away is not walked
        page.MovesAsOne = true;       // a page slides whole: a window may move it as one layer
        page.Add(new Image { Color = Rgba.Clear, RaycastTarget = false });

        var body = Ui.Fill(page, "body", Margin, Theme.TabBarHeight + 20, Margin, Theme.HubHeight + 150);
        Ui.Panel(body, Theme.Paper);
        var watermark = Ui.Icon(body, "watermark", record.Icon, 420);
        watermark.Color = Rgba.White.WithAlpha(0.18f);
        var content = Ui.Fill(body, "content", 24, 24, 24, 24);
        content.Add(new Image { Color = Rgba.Clear, RaycastTarget = false });

        var ribbon = Ui.Box(page, "ribbon", Margin, -(Theme.HubHeight + 12), RibbonWidth, 150, 0f, 1f);
        ribbon.Pivot = new Vector2(0f, 1f);
        Ui.Panel(ribbon, record.Ribbon);
        var title = Ui.Fill(ribbon, "title", 30, 16, 30, 10);
        var caption = Ui.Caption(title, "", 76);
        Ui.SetLocalized(caption, "ui", record.TitleEntry);

        page.Add(new PageWidthCap { body = body, ribbon = ribbon, margin = Margin, bottom = Theme.TabBarHeight + 20, top = Theme.HubHeight + 150, ribbonY = -(Theme.HubHeight + 12) });

        foreach (var controller in record.Controllers) page.Add(controller());
        record.Content(new PageViews(page, body, content));
        return page;
    }
}
