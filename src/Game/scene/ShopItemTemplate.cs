using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A store tile: the item's picture on a burst of light, its name in an outlined caption and a
/// chunky price button coloured after the currency.
/// </summary>
public static class ShopItemTemplate
{
    /// <summary>
    /// Pictures of the items the game knows, in the order of the item lines' picture table, and how
    /// many copies fan out behind each: the bigger packs are piles.
    /// </summary>
    static readonly (string picture, int pile)[] Pictures = { ("diamond", 0), ("diamond", 2), ("reel_recipe", 0), ("reel_recipe", 2), ("coin", 0), ("coin", 2) };

    public static Template<ShopItem> Create(float width, float height) => new(holder =>
    {
        var tile = Ui.Child(holder, "shopItem");
        tile.Size(width, height);
        Ui.Panel(tile, Theme.Paper);
        var item = new ShopItem();
        foreach (var (picture, pile) in Pictures)
        {
            item.availableImages.Add(Ui.Pic(picture));
            item.pileByPicture.Add(pile);
        }

        var stage = Ui.Fill(tile, "stage", 22, height * 0.39f, 22, 22);
        stage.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Plum.WithAlpha(0.22f), RaycastTarget = false });
        stage.ClipChildren = true;
        float art = MathF.Min(width, height) * 0.5f;
        var rays = Ui.Icon(stage, "rays", "rays", art * 2.1f);
        rays.Color = Theme.Gold.WithAlpha(0.55f);
        var glow = Ui.Icon(stage, "glow", "glow", art * 1.5f);
        glow.Color = Rgba.White.WithAlpha(0.8f);
        foreach (var side in new[] { -1, 1 })
        {
            var copy = Ui.Icon(stage, side < 0 ? "pileLeft" : "pileRight", "gift_daily", art * 0.8f, side * art * 0.42f, -art * 0.1f);
            copy.View.LocalRotation = side * 14;
            copy.Color = new Rgba(235, 235, 235);
            copy.View.SetActive(false);
            item.pile.Add(copy);
        }
        item.itemImage = Ui.Icon(stage, "image", "gift_daily", art);
        Ui.Icon(stage, "sparkles", "sparkles", art * 0.42f, -art * 0.12f, -art * 0.1f, 1f, 1f).View.Pivot = new Vector2(1, 1);

        var name = Ui.Box(tile, "name", 0, height * 0.39f - 10, width - 40, 80, 0.5f, 0f);
        name.Pivot = new Vector2(0.5f, 1f);
        Ui.Caption(name, "", 52);
        item.itemName = name.Add(new LocalizedText());

        var buy = Ui.Button(tile, "buy", "", Theme.Green, item.Purchase, width - 90, 118, 0, 26, 0.5f, 0f);
        buy.View.Pivot = new Vector2(0.5f, 0f);
        item.priceButton = buy.View.Get<Image>()!;
        item.priceTxt = buy.View.Find("label")!.Get<Text>()!;
        return tile.Add(item);
    });
}
