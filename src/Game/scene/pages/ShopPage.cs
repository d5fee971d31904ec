using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The shop page: a bright banner over the store tiles of the first shop.</summary>
public static class ShopPage
{
    const float TileW = 520, TileH = 680;

    public static void Build(PageViews views)
    {
        var content = views.Content;
        var banner = Ui.Box(content, "banner", 0, -10, 1080, 330, 0.5f, 1f);
        banner.Pivot = new Vector2(0.5f, 1f);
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

        var grid = Ui.Box(content, "items", 0, -380, 1120, TileH, 0.5f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        grid.Add(new GridLayout { CellSize = new Vector2(TileW, TileH), Spacing = 40, SpacingY = 40, Columns = 2, FitHeight = true });
        var shop = views.Controller<ShopController>();
        shop.shopContainer = grid;
        shop.shopItemPrefab = ShopItemTemplate.Create(TileW, TileH);
    }
}
