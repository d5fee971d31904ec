using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One customer's order on the orders page: who ordered, which dish and how many, what it pays,
/// and the serve button. Served only when the dishes are held; the server then sends the new list.
/// </summary>
public class Command : Behaviour
{
    public static readonly Rgba ServableTint = new(255, 255, 255, 255);
    public static readonly Rgba LackingTint = new(128, 128, 128, 128);

    public ReflectedImage recipeImage = null!;
    public Text recipeNameText = null!;
    public Text nbRecipesText = null!;
    public Text priceText = null!;
    public Text menuText = null!;
    public View sellButton = null!;
    /// <summary>The serve button's own colour, which the tint darkens (its picture is a white shape).</summary>
    public Rgba sellButtonColor = Rgba.White;
    public List<Picture?> availableAvatars = new();
    public Image avatarImage = null!;
    public int avatarId;
    public int commandId;
    public int recipeId;
    public int recipeNb;
    public int price;
    public string priceValue = "";

    public void Init(int _commandId, int _recipeId, int _recipeNb, int _price, string _priceValue, int _avatarId)
    {
        commandId = _commandId;
        recipeId = _recipeId;
        recipeNb = _recipeNb;
        price = _price;
        priceValue = _priceValue ?? "";
        avatarId = _avatarId;
        if (nbRecipesText != null) nbRecipesText.Content = "x " + Number(recipeNb);
        if (priceText != null) priceText.Content = Number(price) + " <sprite=\"coin\" name=\"coin\">";
        if (menuText != null) menuText.Content = "Menu " + Reply.Text(Reply.Get(Recipe(), "menu"));
        SetSprite(_avatarId);
    }

    public void SetSprite(int key)
    {
        DebugLog.Log("Command Avatar Sprite Key => " + Number(key));
        // The server picks among the scene's avatars; an index it should not send shows none rather than failing.
        if (avatarImage != null) avatarImage.Sprite = key >= 0 && key < availableAvatars.Count ? availableAvatars[key] : null;
    }

    public void SetRecipeImage(int imageId, string imageHash)
    {
        DebugLog.Log("*** recipe " + Number(imageId) + " " + imageHash);
        recipeImage?.SetImage("recipe", imageId, imageHash);
    }

    public void SetRecipeNameText(string recipeName)
    {
        if (recipeNameText != null) recipeNameText.Content = recipeName ?? "";
    }

    /// <summary>Dims the serve button when the dishes are lacking; it stays tappable to explain why.</summary>
    public void SetButton(bool active)
    {
        var image = sellButton?.Get<Image>();
        if (image != null) image.Color = sellButtonColor.Multiply(active ? ServableTint : LackingTint);
    }

    /// <summary>Opens the ordered recipe's page in the cookbook.</summary>
    public void GoToRecipe()
    {
        DebugLog.Log("GoToRecipe!");
        AppData.currentMenu = Reply.Int(Reply.Get(Recipe(), "menu"));
        CookbookController.current?.BuildCookbook();
        AppController.current?.tabGroup?.DisplaySpecialPage(AppData.COOKBOOK);
        CookbookController.current?.HighlightRecipe(recipeId);
    }

    /// <summary>Serves the order: the dishes leave the cookbook at once, the coins fly, the server pays.</summary>
    public void SellAction()
    {
        var recipe = Recipe() as System.Text.Json.Nodes.JsonObject;
        int held = Reply.Int(Reply.Get(recipe, "nb"));
        // The recipe itself counts one: serving needs one more than the dishes ordered.
        if (recipe == null || recipeNb >= held)
        {
            AppController.current?.DisplayHintPopup(1, true, true);
            return;
        }
        recipe["nb"] = held - recipeNb;
        RemoteProvider.current?.SellRecipeCall(commandId);
        GameEvents.Raise(GameEvent.OrderServed);
        var machine = MachineSlotController.current;
        if (machine != null)
        {
            FlyingCoins.Launch(machine.coinPrefab, machine.canvasRoot, price);
            machine.slotMachineEarning?.DisplayCoins(price);
        }
        ChallengesController.current?.ChallengesHandler("sxd", "sxdi", recipeId, recipeNb);
    }

    System.Text.Json.Nodes.JsonNode? Recipe() => Reply.Path(AppData.cookbook, "recipes", "objects", Number(recipeId));

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
