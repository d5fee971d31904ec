/*
 * Builds the upgrades screen for two controllers on the same page: UpgradesController gets the
 * scroll container and the skill rows, Shop2Controller the recipe-card grid and its tile template.
 * Build makes the scrolling column first, then the two sections in it, and the section bar last,
 * because the bar's buttons and marker need the finished sections and the column's viewport.
 * Section heights are worked out in advance from the same constants that size their contents.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The upgrades page: a bar of section buttons over a scrolling column of two sections, the six
/// skill lines, then the shop section with the recipe-card shop and the way to the big shop.
/// </summary>
public static class UpgradesPage
{
    /// <summary>
    /// Sets both the number of rows built and the height reserved for them.
    /// </summary>
    public const int SkillLines = 6;
    const float Gap = 22, TitleHeight = 96;

    public static void Build(PageViews views)
    {
        // The cards cover the page: its faded picture would only peep, as smudges, between them.
        views.Body.Find("watermark")?.SetActive(false);
        var content = views.Content;
        var controller = views.Controller<UpgradesController>();

        // The column starts SectionTop below the page's top, which leaves room for the bar; the
        // bar is 20 units shorter than that, so a strip of space separates them.
        var container = ScrollColumn.Build(content, "sections", UpgradesController.SectionTop, 40).View;
        controller.upgradesContainer = container;

        var skills = Skills(container, controller);
        var shop = ShopSection(container, views.Controller<Shop2Controller>());

        SectionBar(content, controller, skills, shop, container.Parent!);
    }

    /// <summary>
    /// The caller must pass the full height, title and gaps included, since the section is fixed at
    /// that size. Children added to the returned view stack under the title, Gap apart.
    /// </summary>
    static View Section(View container, string name, float height, string titleKey)
    {
        var section = Ui.Child(container, name);
        section.Pivot = new Vector2(0.5f, 1f);
        section.Size(1000, height);
        section.LayoutHeight = height;
        section.Add(new VerticalLayout { Spacing = Gap, PaddingLeft = 28, PaddingRight = 28 });
        var title = Ui.Child(section, "title");
        title.LayoutHeight = TitleHeight;
        Ui.SetLocalized(Ui.Caption(Ui.Fill(title, "caption"), "", 64, TextAlign.Left), "ui", titleKey);
        return section;
    }

    static View Skills(View container, UpgradesController controller)
    {
        // One gap per row is exact: the title and six rows are seven children with six gaps
        // between them, so the total is 96 + 6 * (row height + 22).
        float height = TitleHeight + SkillLines * (UpgradeRowTemplate.Height + Gap);
        var section = Section(container, "skills", height, "skills_title");
        // Skill numbers start at 1 while the controller's list starts at 0, so skill 1 is entry 0.
        for (int i = 1; i <= SkillLines; i++)
            controller.ingredientsUpdates.Add(UpgradeRowTemplate.Create(i).Instantiate(section));
        return section;
    }

    static View ShopSection(View container, Shop2Controller shop2)
    {
        const float TileW = 520, TileH = 640, BannerH = 250;
        // Title, grid and banner with two gaps: 96 + 22 + 640 + 22 + 250 = 1030. The grid is given
        // the height of a single row of tiles, so a second row would need both this sum and the
        // grid's LayoutHeight raised.
        var section = Section(container, "shopSection", TitleHeight + Gap + TileH + Gap + BannerH, "recipe_cards_title");
        var grid = Ui.Child(section, "shop2");
        grid.LayoutHeight = TileH;
        grid.Add(new GridLayout { CellSize = new Vector2(TileW, TileH), Spacing = 40, Columns = 2 });
        shop2.shopContainer = grid;
        shop2.shopItemPrefab = ShopItemTemplate.Create(TileW, TileH);

        var banner = Ui.Child(section, "toShop");
        banner.LayoutHeight = BannerH;
        Ui.Panel(banner, Theme.Gold);
        Ui.Icon(banner, "icon", "shop", 170, 40, 0, 0f, 0.5f).View.Pivot = new Vector2(0, 0.5f);
        var words = Ui.Fill(banner, "words", 230, 120, 40, 26);
        Ui.SetLocalized(Ui.Caption(words, "", 50, TextAlign.Left), "ui", "more_in_shop");
        var open = Ui.Button(banner, "openShop", "", Theme.Green, TabGroup.GoToShopPage, 420, 110, -36, 28, 1f, 0f);
        open.View.Pivot = new Vector2(1, 0);
        Ui.SetLocalized(open.View.Find("label")!.Get<Text>()!, "ui", "open_shop");
        return section;
    }

    /// <summary>The bar over the column: one button per section; "Skills" also brings fresh levels from the server.</summary>
    static void SectionBar(View content, UpgradesController controller, View skills, View shop, View viewport)
    {
        var bar = Ui.Child(content, "sectionBar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0, UpgradesController.SectionTop - 20);
        bar.At(0, 0);
        Ui.Panel(bar, Theme.Paper, shadow: false);
        // Scrolls first and then asks for the levels, so the section is already on its way while
        // the request runs.
        var toSkills = Ui.Button(bar, "skills", "", Theme.Blue, () => { controller.ScrollTo(skills); controller.RefreshFromServer(); }, 500, 130, -270, 0);
        Ui.SetLocalized(toSkills.View.Find("label")!.Get<Text>()!, "ui", "section_skills");
        var toShop = Ui.Button(bar, "shop", "", Theme.Orange, controller.GoToShopSection, 500, 130, 270, 0);
        Ui.SetLocalized(toShop.View.Find("label")!.Get<Text>()!, "ui", "section_shop");
        // The section on display is marked: its button bright and underlined, the other dimmed.
        var marker = bar.Add(new SectionMarker { viewport = viewport });
        // Ties each section to its own button and underline; a new section needs an entry here as
        // well as a button.
        marker.sections.Add((skills, toSkills.View, Underline(toSkills.View)));
        marker.sections.Add((shop, toShop.View, Underline(toShop.View)));
    }

    /// <summary>
    /// Hung from the button's bottom edge and hidden at first; the section marker receives it to
    /// show for the section on display.
    /// </summary>
    static View Underline(View button)
    {
        var line = Ui.Box(button, "selected", 0, -8, 300, 12, 0.5f, 0f);
        line.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Paper, RaycastTarget = false, BorderScale = 12 / 128f });
        line.SetActive(false);
        return line;
    }
}
