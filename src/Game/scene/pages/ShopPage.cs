using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The shop page: a scrolling column of a bright banner, the store tiles of the first shop and a way to the recipe cards.</summary>
public static class ShopPage
{
    const float TileW = 520, TileH = 660;

    public static void Build(PageViews views)
    {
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
        Ui.SetLocalized(Ui.Caption(title, "", 76, TextAlign.Left), "ui", "shop_banner_title");
        var text = Ui.Fill(banner, "text", 400, 40, 40, 180);
        var words = Ui.Label(text, "", Theme.BodySize - 4, Theme.Paper, FontFace.BodyBold, TextAlign.Left);
        Ui.SetLocalized(words, "ui", "shop_banner_text");

        var grid = Ui.Child(column, "items");
        grid.Pivot = new Vector2(0.5f, 1f);
        grid.Height = TileH;
        grid.Add(new GridLayout { CellSize = new Vector2(TileW, TileH), Spacing = 40, SpacingY = 40, Columns = 2, FitHeight = true });
        RecipeCardsLink(column);

        var shop = views.Controller<ShopController>();
        shop.shopContainer = grid;
        shop.shopItemPrefab = ShopItemTemplate.Create(TileW, TileH);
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
