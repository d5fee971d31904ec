using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// An order card: the customer's face, the dish on its plate (tap it to open the recipe), the
/// count ordered, the recipe's name and menu, the price, and the serve button.
/// </summary>
public static class CommandCardTemplate
{
    public const float Height = 230;
    public const int AvatarCount = 8;

    public static Template<Command> Create() => new(holder =>
    {
        var card = Ui.Box(holder, "command", 0, 0, 1100, Height);
        card.LayoutHeight = Height;
        Ui.Panel(card, Theme.CreamDark);
        var c = new Command();
        for (int i = 1; i <= AvatarCount; i++) c.availableAvatars.Add(Ui.Pic("avatar_" + i));

        var face = Ui.Box(card, "customer", 30, 0, 180, 180, 0f, 0.5f);
        face.Pivot = new Vector2(0f, 0.5f);
        face.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Background, RaycastTarget = false, BorderScale = 180 / 128f });
        c.avatarImage = Ui.Icon(face, "avatar", "avatar_1", 156);

        var dish = Ui.Box(card, "recipe", 230, 0, 180, 180, 0f, 0.5f);
        dish.Pivot = new Vector2(0f, 0.5f);
        Ui.Icon(dish, "plate", "plate", 180);
        var picture = Ui.Box(dish, "picture", 0, 6, 130, 130);
        var raw = picture.Add(new RawImage { RaycastTarget = false });
        c.recipeImage = picture.Add(new ReflectedImage { image = raw });
        dish.Add(new Image { Color = Rgba.Clear, RaycastTarget = true });
        dish.Add(new Button()).Click += c.GoToRecipe;
        var count = Ui.Box(dish, "nb", 10, -6, 130, 76, 1f, 0f);
        count.Pivot = new Vector2(1f, 0f);
        c.nbRecipesText = Ui.Caption(count, "x 1", 60, TextAlign.Right, Theme.Tomato);

        var words = Ui.Fill(card, "words", 440, 26, 330, 26);
        var name = Ui.Box(words, "name", 0, 0, 0, 66, 0f, 1f);
        name.AnchorMax = new Vector2(1f, 1f);
        name.Pivot = new Vector2(0f, 1f);
        c.recipeNameText = Ui.Label(name, "", 52, Theme.Brown, FontFace.Title, TextAlign.Left);
        var menu = Ui.Box(words, "menu", 0, -68, 0, 44, 0f, 1f);
        menu.AnchorMax = new Vector2(1f, 1f);
        menu.Pivot = new Vector2(0f, 1f);
        c.menuText = Ui.Label(menu, "", Theme.SmallSize, Theme.WoodLight, FontFace.BodyBold, TextAlign.Left);
        var price = Ui.Box(words, "price", 0, 0, 0, 58, 0f, 0f);
        price.AnchorMax = new Vector2(1f, 0f);
        price.Pivot = new Vector2(0f, 0f);
        c.priceText = Ui.Label(price, "", 48, Theme.Wood, FontFace.Title, TextAlign.Left);

        var serve = Ui.Button(card, "sell", "", Theme.Green, c.SellAction, 280, 130, -30, 0, 1f, 0.5f);
        serve.View.Pivot = new Vector2(1f, 0.5f);
        Ui.SetLocalized(serve.View.Find("label").Get<Text>(), "orders", "serve");
        c.sellButton = serve.View;
        c.sellButtonColor = Theme.Green;
        return card.Add(c);
    });
}
