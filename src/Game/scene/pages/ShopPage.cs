using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The shop page: a scrolling column of a bright banner, the store tiles of the first shop and a way to the recipe cards.</summary>
public static class ShopPage
{
    const float TileW = 520, TileH = 660;

    public static void Build(PageViews views)
    {
        // The cards cover the page: its faded picture would only peep, as smudges, between them.
        views.Body.Find("watermark")?.SetActive(false);
        var column = ScrollColumn.Build(views.Content, "column", 10, 36, 28).View;
        var banner = Ui.Child(column, "banner");
        banner.LayoutHeight = 330;
        Ui.Panel(banner, Theme.Plum);
        banner.ClipChildren = true;
        var rays = Ui.Icon(banner, "rays", "rays", 900, 290, 0, 0f, 0.5f);
        rays.Color = Theme.Gold.WithAlpha(0.4f);
        Ui.Icon(banner, "cart", "shop", 230, 180, 0, 0f, 0.5f);
        Ui.Icon(banner, "diamond", "diamond", 110, 290, -70, 0f, 0.5f);
        var title = Ui.Fill(banner, "title", 400, 160, 40, 40);
        var shop = views.Controller<ShopController>();
        shop.bannerTitle = Ui.SetLocalized(Ui.Caption(title, "", 76, TextAlign.Left), "ui", "shop_banner_title");
        var text = Ui.Fill(banner, "text", 400, 40, 40, 180);
        var words = Ui.Label(text, "", Theme.BodySize - 4, Theme.Paper, FontFace.BodyBold, TextAlign.Left);
        shop.bannerText = Ui.SetLocalized(words, "ui", "shop_banner_text");

        // Each currency its titled section: the hub's "+" beside a counter opens the one that sells it.
        shop.diamondsSection = SectionTitle(column, "diamondsTitle", "diamonds_section", "diamond");
        shop.shopContainer = Grid(column, "items");
        var coinsTitle = SectionTitle(column, "coinsTitle", "coins_section", "coin");
        var coinsGrid = Grid(column, "coinItems");
        shop.coinsContainer = coinsGrid;
        shop.coinsSection = coinsTitle;
        RecipeCardsLink(column);

        shop.column = column.Parent?.Get<ScrollView>();
        shop.shopItemPrefab = ShopItemTemplate.Create(TileW, TileH);
    }

    static View SectionTitle(View column, string name, string key, string icon)
    {
        var row = Ui.Child(column, name);
        row.LayoutHeight = 100;
        Ui.Icon(row, "icon", icon, 84, 20, 0, 0f, 0.5f).View.Pivot = new Vector2(0, 0.5f);
        Ui.SetLocalized(Ui.Caption(Ui.Fill(row, "caption", 124, 0, 0, 0), "", 64, TextAlign.Left), "ui", key);
        return row;
    }

    static View Grid(View column, string name)
    {
        var grid = Ui.Child(column, name);
        grid.Pivot = new Vector2(0.5f, 1f);
        grid.Height = TileH;
        grid.Add(new GridLayout { CellSize = new Vector2(TileW, TileH), Spacing = 40, SpacingY = 40, Columns = 2, FitHeight = true });
        return grid;
    }

    /// <summary>The recipe cards sell in the upgrades page's shop section: a banner leads there.</summary>
    static void RecipeCardsLink(View column)
    {
        var banner = Ui.Child(column, "toRecipeCards");
        banner.LayoutHeight = 230;
        Ui.Panel(banner, Theme.Orange);
        Ui.Icon(banner, "icon", "reel_recipe", 160, 40, 0, 0f, 0.5f).View.Pivot = new Vector2(0, 0.5f);
        var words = Ui.Fill(banner, "words", 230, 112, 40, 24);
        Ui.SetLocalized(Ui.Caption(words, "", 48, TextAlign.Left), "ui", "recipe_cards_link");
        var go = Ui.Button(banner, "go", "", Theme.Green, ShowRecipeCards, 420, 104, -36, 24, 1f, 0f);
        go.View.Pivot = new Vector2(1, 0);
        Ui.SetLocalized(go.View.Find("label")!.Get<Text>()!, "ui", "see_recipe_cards");
    }

    /// <summary>Selects the upgrades tab, as its button would, and jumps to its shop section.</summary>
    static void ShowRecipeCards()
    {
        var group = AppController.current?.tabGroup;
        var tab = group?.tabButtons?.FirstOrDefault(b => b.PageNumber == AppData.UPGRADES);
        if (tab == null) return;
        tab.Selected();
        UpgradesController.current?.GoToShopSection();
    }
}
