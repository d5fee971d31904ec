using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One ingredient tile of a recipe card: the picture, the held / needed counter (green once
/// enough is held, red while short, with a tick or a help button), and the name with the
/// quantity. A tap on the tile asks the market.
/// </summary>
public static class IngredientLineTemplate
{
    public const float Width = 150;
    public const float Height = 206;

    public static Template<CookbookIngredient> Create() => new(holder =>
    {
        var root = Ui.Box(holder, "ingredient", 0, 0, Width, Height);
        var line = new CookbookIngredient();
        root.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Paper, BorderScale = 0.5f, RaycastTarget = true });
        var tap = root.Add(new Button { PressScale = 0.96f });
        tap.Click += line.OpenMarket;

        line.image = ServerPicture.Build(root, "image", 104, 0, -8, 0.5f, 1f, tile: Theme.Paper);
        line.image.View.Pivot = new Vector2(0.5f, 1f);

        var counter = Ui.Box(root, "counter", 0, 58, Width - 8, 52, 0.5f, 0f);
        line.nbText = Ui.Label(counter, "", 42, Theme.Outline, FontFace.Title);
        line.nbText.OutlineColor = Rgba.White;
        line.nbText.OutlineWidth = 5;
        var fg = Ui.Fill(counter, "fg");
        line.nbTextFg = Ui.Label(fg, "", 42, Theme.Green, FontFace.Title);

        var name = Ui.Box(root, "name", 0, 8, Width - 10, 48, 0.5f, 0f);
        line.ingredientName = Ui.Label(name, "", 26, Theme.Brown, FontFace.BodyBold);

        line.tickImage = Ui.Icon(root, "tick", "check", 48, 6, 6, 1f, 1f).View;
        line.tickImage.Pivot = new Vector2(1f, 1f);
        line.failImage = Ui.Child(root, "fail");
        line.failImage.SetActive(false);

        var help = Ui.IconButton(root, "help", "friend", 52, line.FbPublishHelp, -6, 6, 0f, 1f, Theme.Gold);
        help.View.Pivot = new Vector2(0f, 1f);
        line.helpButton = help.View;
        return root.Add(line);
    });
}
