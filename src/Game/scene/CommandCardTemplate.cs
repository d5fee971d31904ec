using System.Numerics;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// An order card: the customer's face, the dish on its plate (tap it to open the recipe), the
/// count ordered, the recipe's name and menu, the price, and the serve button.
/// </summary>
public static class CommandCardTemplate
{
    // Five cards (the most orders a player has) fit the page above the next customer's countdown.
    public const float Height = 216;
    public const int AvatarCount = ClientRules.AvatarCount;

    public static Template<Command> Create() => new(holder =>
    {
        var card = CardList.Card(holder, "command", Height);
        var c = new Command();
        for (int i = 1; i <= AvatarCount; i++) c.availableAvatars.Add(Ui.Pic("avatar_" + i));

        var face = CardList.Disc(card, "customer", 180, Theme.Background);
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

        var words = Ui.Fill(card, "words", 440, 22, 330, 22);
        var name = CardList.Line(words, "name", 62, 0);
        c.recipeNameText = Ui.Label(name, "", 52, Theme.Brown, FontFace.Title, TextAlign.Left);
        var menu = CardList.Line(words, "menu", 40, 62);
        c.menuText = Ui.Label(menu, "", Theme.SmallSize, Theme.WoodLight, FontFace.BodyBold, TextAlign.Left);
        var price = CardList.Line(words, "price", 58, null);
        c.priceText = Ui.Label(price, "", 48, Theme.Wood, FontFace.Title, TextAlign.Left);

        var serve = Ui.Button(card, "sell", "", Theme.Green, c.SellAction, 280, 130, -30, 0, 1f, 0.5f);
        serve.View.Pivot = new Vector2(1f, 0.5f);
        Ui.SetLocalized(serve.View.Find("label")!.Get<Text>()!, "orders", "serve");
        c.sellButton = serve.View;
        c.sellButtonColor = Theme.Green;
        return card.Add(c);
    });
}
