using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One skill line: the skill's picture on a round plate, its name and level, and a green price
/// button; a locked line is covered by a dark veil with a padlock and the menu that opens it.
/// </summary>
public static class UpgradeRowTemplate
{
    public const float Height = 200;

    public static Template<UpgradeItem> Create(int skillId) => new(holder =>
    {
        var row = Ui.Child(holder, "upgrade" + skillId);
        row.Size(1000, Height);
        row.LayoutHeight = Height;
        Ui.Panel(row, Theme.CreamDark);
        var item = new UpgradeItem();

        var plate = Ui.Box(row, "plate", 30, 0, 156, 156, 0f, 0.5f);
        plate.Pivot = new Vector2(0, 0.5f);
        plate.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Paper, RaycastTarget = false, BorderScale = 156 / 128f });
        item.image = Ui.Icon(plate, "image", SkillPictures.For(skillId), 124);

        var name = Ui.Fill(row, "name", 210, 96, 400, 22);
        Ui.Label(name, "", Theme.HeadingSize, Theme.Brown, FontFace.Title, TextAlign.Left);
        item.itemName = name.Add(new LocalizedText());

        // The level on a small pill under the name.
        // Pivots at the centre, so the badge pops in place when a level is bought.
        var badge = Ui.Box(row, "levelBadge", 206 + 105, 30 + 29, 210, 58, 0f, 0f);
        badge.Add(new Image { Sprite = Ui.Pic("button"), Color = Theme.Orange, RaycastTarget = false });
        item.levelBadge = badge;
        var level = Ui.Box(row, "level", 206 + 105, 30 + 29, 210, 58, 0f, 0f);
        var levelText = Ui.Label(level, "", Theme.SmallSize, Rgba.White, FontFace.BodyBold);
        levelText.OutlineColor = Theme.Outline.WithAlpha(0.6f);
        levelText.OutlineWidth = 2;
        item.itemLevel = level.Add(new LocalizedText());
        item.itemLevel.Set("ui", "level");

        var buy = Ui.Button(row, "buy", "", Theme.Green, item.UpgradeAction, 340, 136, -28, 0, 1f, 0.5f);
        buy.View.Pivot = new Vector2(1, 0.5f);
        item.button = buy;
        item.priceTxt = buy.View.Find("label")!.Get<Text>()!;

        item.locked = Lock(row, item);
        return row.Add(item);
    });

    static View Lock(View row, UpgradeItem item)
    {
        var veil = Ui.Fill(row, "locked");
        veil.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Shade.WithAlpha(0.62f), RaycastTarget = true });
        // Over the price: a dark pill with the padlock, so no half-hidden price shows through.
        var pill = Ui.Box(veil, "padlock", -28, 0, 340, 136, 1f, 0.5f);
        pill.Pivot = new Vector2(1, 0.5f);
        pill.Add(new Image { Sprite = Ui.Pic("button"), Color = Theme.Shade, RaycastTarget = false });
        Ui.Icon(pill, "icon", "lock", 104);

        var shadow = Ui.Fill(veil, "requestedMenuShadow", 214, 34, 240, 30);
        item.requestedMenuShadow = Ui.Label(shadow, "", Theme.HeadingSize - 6, Theme.Shade, FontFace.Title, TextAlign.Left);
        var words = Ui.Fill(veil, "requestedMenu", 210, 38, 244, 26);
        Ui.Label(words, "", Theme.HeadingSize - 6, Rgba.White, FontFace.Title, TextAlign.Left);
        item.requestedMenuTxt = words.Add(new LocalizedText());
        item.requestedMenuTxt.Set("ui", "unlock_menu");
        veil.SetActive(false);
        return veil;
    }
}
