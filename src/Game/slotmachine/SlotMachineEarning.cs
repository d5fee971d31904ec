using System.Globalization;
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The reward display: a dimmed screen with one reward popping up (coins, diamonds, energy, a
/// puzzle piece, a recipe, an ingredient or a utensil), an optional title and an optional button
/// to publish a share link. Every part of the game that grants something shows it here.
/// </summary>
public partial class SlotMachineEarning : Behaviour
{
    const float OpenSeconds = 0.4f, SlideSeconds = 1f;
    const float TitleStartY = 400, TitleTravel = 336, PublishStartY = -300, PublishTravel = 560;

    public View background = null!;
    public View display = null!;
    public View diamonds = null!, puzzle = null!, coins = null!, energy = null!;
    public View publishButton = null!;
    public View titleTxtBackground = null!;
    public LocalizedText titleTxtShadow = null!, titleTxtWhite = null!;
    public Text nbTxtShadow = null!, nbTxtOutline = null!, nbTxtWhite = null!;
    public Text nb2TxtShadow = null!, nb2TxtOutline = null!, nb2TxtWhite = null!;
    public Text topTxtShadow = null!, topTxtOutline = null!, topTxtWhite = null!;
    public Text bottomTxtShadow = null!, bottomTxtOutline = null!, bottomTxtWhite = null!;
    public ReflectedImage picture = null!;
    public bool completedPuzzle;
    public int completedPuzzleRecipeId;
    public int completedPuzzleRecipeNb;
    public bool completedPuzzleRecipeNew;
    public string _shareUrl = "";
    public float closeDelay = 1.5f;
    public bool openCompleted;
    /// <summary>The "tap to continue" line, left out when the display closes by itself (autoplay).</summary>
    public View tapHint = null!;
    /// <summary>Where the tap line sits, on its own and when a publish button takes the panel's foot.</summary>
    public float tapHintY, tapHintAbovePublishY;

    /// <summary>The close an autoplay display has scheduled for itself; a newer display cancels it.</summary>
    Tween? autoClose;

    public override void Awake() => SceneWiring.Require(this, (nameof(background), background), (nameof(display), display),
        (nameof(diamonds), diamonds), (nameof(puzzle), puzzle), (nameof(coins), coins), (nameof(energy), energy),
        (nameof(publishButton), publishButton), (nameof(titleTxtBackground), titleTxtBackground), (nameof(titleTxtShadow), titleTxtShadow),
        (nameof(titleTxtWhite), titleTxtWhite), (nameof(picture), picture), (nameof(nbTxtWhite), nbTxtWhite), (nameof(nb2TxtWhite), nb2TxtWhite),
        (nameof(topTxtWhite), topTxtWhite), (nameof(bottomTxtWhite), bottomTxtWhite), (nameof(tapHint), tapHint));

    public void DisplayCoins(int nb) => ShowAmount(coins, nb);
    public void DisplayDiamonds(int nb) => ShowAmount(diamonds, nb);
    public void DisplayEnergy(int nb) => ShowAmount(energy, nb);

    void ShowAmount(View icon, int nb)
    {
        Init("", "");
        ShowOnly(icon);
        SetNbText("+" + Number(nb));
        Display();
    }

    public void DisplayPuzzle(string title, string shareUrl)
    {
        Init(title, shareUrl);
        ShowOnly(puzzle);
        SetNbText("+1");
        Display();
    }

    /// <summary>The piece that completed the puzzle; closing it shows the recipe the puzzle unlocked.</summary>
    public void DisplayPuzzleWithRecipe(int recipeId, int recipeNb, bool isNew, string title, string shareUrl)
    {
        DisplayPuzzle(title, shareUrl);
        completedPuzzle = true;
        completedPuzzleRecipeId = recipeId;
        completedPuzzleRecipeNb = recipeNb;
        completedPuzzleRecipeNew = isNew;
    }

    public void DisplayRecipe(int recipeId, int recipeNb, bool isNew, string title, string shareUrl)
    {
        Init(title, shareUrl);
        ShowOnly(picture.View);
        if (isNew) SetTopText(GameText.Get("rewards", "new_recipe", "Nouvelle Recette!"));
        else
        {
            SetTopText(GameText.Get("rewards", "dishes", "Préparation"));
            SetNb2Text("+ " + Number(recipeNb));
        }
        SetBottomText(Reply.Text(Reply.Path(AppData.texts, "recipes", Number(recipeId))));
        Display();
        picture.SetImage("recipe", recipeId, Reply.Text(Reply.Path(AppData.cookbook, "recipes", "objects", Number(recipeId), "img")));
    }

    public void DisplayIngredient(int ingredientId, int ingredientNb, string title, string shareUrl)
    {
        Init(title, shareUrl);
        ShowOnly(picture.View);
        SetTopText(GameText.Get("rewards", "ingredient", "Ingrédient"));
        SetNb2Text("+ " + Number(ingredientNb));
        SetBottomText(Reply.Text(Reply.Path(AppData.texts, "ingredients", Number(ingredientId))));
        Display();
        picture.SetImage("ingredient", ingredientId, Reply.Text(Reply.Path(AppData.cookbook, "ingredients", "objects", Number(ingredientId), "img")));
    }

    public void DisplayUtensil(int utensilId, string utensilName, string utensilImg)
    {
        Init("", "");
        ShowOnly(picture.View);
        SetTopText(GameText.Get("rewards", "item", "Objet acquis!"));
        SetBottomText(utensilName ?? "");
        Display();
        picture.SetImage("utensil", utensilId, utensilImg ?? "");
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first step of every display: title, publish button, and every text hidden.</summary>
    void Init(string title, string shareUrl)
    {
        completedPuzzle = false;
        bool titled = !string.IsNullOrEmpty(title);
        titleTxtBackground.SetActive(titled);
        foreach (var t in new[] { titleTxtShadow, titleTxtWhite })
        {
            if (t == null) continue;
            t.View.SetActive(titled);
            if (titled) t.Set("rewards", title);
        }
        _shareUrl = shareUrl ?? "";
        publishButton.SetActive(_shareUrl != "");
        foreach (var t in AllTexts()) t?.View.SetActive(false);
        picture.hideNb();
    }

    IEnumerable<Text> AllTexts() => new[]
    {
        nbTxtShadow, nbTxtOutline, nbTxtWhite, nb2TxtShadow, nb2TxtOutline, nb2TxtWhite,
        topTxtShadow, topTxtOutline, topTxtWhite, bottomTxtShadow, bottomTxtOutline, bottomTxtWhite,
    };

    void ShowOnly(View shown)
    {
        foreach (var v in new[] { diamonds, puzzle, coins, energy, picture.View }) v.SetActive(v == shown);
    }

    void SetNbText(string nb) => Write(nb, nbTxtShadow, nbTxtOutline, nbTxtWhite);
    void SetNb2Text(string str) => Write(str, nb2TxtShadow, nb2TxtOutline, nb2TxtWhite);
    void SetTopText(string str) => Write(str, topTxtShadow, topTxtOutline, topTxtWhite);
    void SetBottomText(string str) => Write(str, bottomTxtShadow, bottomTxtOutline, bottomTxtWhite);

    /// <summary>One outlined caption is three stacked copies of the same text.</summary>
    static void Write(string text, params Text[] copies)
    {
        foreach (var t in copies)
        {
            if (t == null) continue;
            t.View.SetActive(true);
            t.Content = text;
        }
    }
}
