using System.Globalization;
using System.Numerics;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// The one help popup: numbered hint panels, introduction pages, the ingredient market offer,
/// the upgrade offer and the VIP notice. Each display is a fresh copy that destroys itself when closed.
/// </summary>
public partial class PopupHelp : Behaviour
{
    public View background = null!;
    public View popup = null!;
    public View topCloseButton = null!, bottomCloseButton = null!;
    public View ingredientImage = null!;
    public int introPage;
    public int introTo;
    bool introStartedAtFirstPage;
    public List<View> HelpGameObjects = new();
    public List<View> IntroGameObjects = new();
    /// <summary>The "next" button of each intro page; shown only while a later page of this display follows.</summary>
    public List<View> introNextButtons = new();
    public Text ingredientPriceTxt = null!, ingredientNameTxt = null!;
    public int ingredientId, ingredientNb, ingredientPrice;
    public string ingredientPriceType = "";
    public List<View> UpgradesImagesGo = new();
    public LocalizedText UpgradedLevelRequiredTxt = null!;
    public LocalizedText upgradeName = null!;
    public int upgradeId;
    public int upgradePrice;
    public Text upgradePriceTxt = null!;
    public int requiredRank;
    bool closing;

    public override void Awake()
    {
        View.SetAsLastSibling();
        if (background != null)
        {
            background.Opacity = 0;
            background.TweenOpacity(0.85f, 0.3f).SetEase(Ease.InSine);
        }
        if (popup != null)
        {
            popup.LocalScale = Vector3.Zero;
            popup.TweenScale(0.9f, 0.4f).SetEase(Ease.OutBack);
        }
    }

    public void SetHint(int hintId)
    {
        for (int i = 0; i < HelpGameObjects.Count; i++) HelpGameObjects[i]?.SetActive(i == hintId);
    }

    public void SetTopCloseButton(bool active) => topCloseButton?.SetActive(active);
    public void SetBottomCloseButton(bool active) => bottomCloseButton?.SetActive(active);

    /// <summary>
    /// The introduction's pages read again from the settings page: closable on every page, and
    /// leaving them early does not bring the new player's introduction back.
    /// </summary>
    public void DisplayHelp(int _from, int _to)
    {
        readAsHelp = true;
        DisplayIntro(_from, _to);
    }

    bool readAsHelp;

    public void DisplayIntro(int _from, int _to)
    {
        foreach (var h in HelpGameObjects) h?.SetActive(false);
        SetTopCloseButton(readAsHelp);
        SetBottomCloseButton(false);
        introPage = _from;
        introTo = _to;
        // The new player's introduction is done once its last page shows; until then it comes back at each start.
        if (!readAsHelp && _from == 0 && _to > 0) Services.Settings.SetInt(StoredKeys.IntroPending, 1);
        else if (!readAsHelp && _from == _to && introStartedAtFirstPage) Services.Settings.SetInt(StoredKeys.IntroPending, 0);
        if (_from == 0) introStartedAtFirstPage = true;
        if (_from == _to) { SetTopCloseButton(true); SetBottomCloseButton(true); }
        for (int i = 0; i < IntroGameObjects.Count; i++) IntroGameObjects[i]?.SetActive(i == introPage);
        foreach (var next in introNextButtons) next?.SetActive(introPage < introTo);
    }

    /// <summary>The next intro page; past the last page of this display there is none (its close buttons are up).</summary>
    public void IntroNext()
    {
        if (introPage >= introTo) return;
        DisplayIntro(introPage + 1, introTo);
    }

    public void SetVipHint()
    {
        SetHint(6);
        SetTopCloseButton(false);
        SetBottomCloseButton(false);
        ConfettiController.current?.StartConfettis();
    }

    public void SetIngredientId(int _ingredientId) => ingredientId = _ingredientId;

    public void IngredientMarket(int _ingredientId, int _nb, int _price, string _price_type)
    {
        ingredientId = _ingredientId;
        ingredientNb = _nb;
        ingredientPrice = _price;
        ingredientPriceType = _price_type ?? "";
        var id = _ingredientId.ToString(CultureInfo.InvariantCulture);
        if (ingredientNameTxt != null) ingredientNameTxt.Content = Reply.Text(Reply.Path(AppData.texts, "ingredients", id));
        SetHint(10);
        var image = ingredientImage?.Get<ReflectedImage>();
        if (image != null)
        {
            image.SetImage("ingredient", _ingredientId, Reply.Text(Reply.Path(AppData.cookbook, "ingredients", "objects", id, "img")));
            image.SetNbAll(_nb + 1);
        }
        if (ingredientPriceTxt != null)
            ingredientPriceTxt.Content = _price.ToString(CultureInfo.InvariantCulture) + " <sprite=\"" + ingredientPriceType + "\" name=\"" + ingredientPriceType + "\">";
    }

    /// <summary>The coin price of one level of an upgrade, in the game's 32-bit arithmetic.</summary>
    public static int UpgradeGetPrice(int basePrice, int lvl) => unchecked((int)ClientRules.UpgradePrice(basePrice, lvl));

    public void SetUpgradeHint(int skill_id, int playerRank, int _requiredRank)
    {
        upgradeId = skill_id;
        requiredRank = _requiredRank;
        SetTopCloseButton(true);
        SetBottomCloseButton(false);
        SetHint(5);
        for (int i = 0; i < UpgradesImagesGo.Count; i++) UpgradesImagesGo[i]?.SetActive(i == skill_id - 1);
        var key = skill_id.ToString(CultureInfo.InvariantCulture);
        upgradeName?.Set("upgrades", Reply.Text(Reply.Path(AppData.texts, "upgrades", key)));
        if (UpgradedLevelRequiredTxt != null)
        {
            UpgradedLevelRequiredTxt.Format = "{0} " + _requiredRank.ToString(CultureInfo.InvariantCulture);
            UpgradedLevelRequiredTxt.RefreshString();
        }
        int basePrice = Reply.Int(Reply.Path(AppData.upgrades, key, "bprice"));
        long sum = 0;
        for (int l = playerRank + 1; l <= _requiredRank; l++) sum += UpgradeGetPrice(basePrice, l);
        upgradePrice = (int)Math.Clamp(sum, 0, int.MaxValue);
        var text = upgradePrice.ToString(CultureInfo.InvariantCulture) + " <sprite=\"coin\" name=\"coin\">";
        if (upgradePriceTxt != null) upgradePriceTxt.Content = text;
        if (ingredientPriceTxt != null) ingredientPriceTxt.Content = text;
    }

    public void buyIngredient()
    {
        // A second click while the popup closes would buy the offer again.
        if (closing) return;
        ClosePopup();
        RemoteProvider.current?.BuyIngredient(ingredientId);
    }

    public void UpgradeAction()
    {
        if (closing) return;
        if (AppData.playerCoins < upgradePrice)
        {
            AppController.current?.LocalizedErrorMessage("notEnoughCoins", false);
            return;
        }
        ClosePopup();
        RemoteProvider.current?.UpgradeActionNew(upgradeId, requiredRank);
    }

    public void ClosePopup()
    {
        if (closing) return;
        closing = true;
        View.Get<PopupSound>()?.Closing();
        background?.TweenOpacity(0, 2f).SetEase(Ease.InSine);
        if (popup == null) { View.Destroy(); return; }
        popup.TweenScale(0, 0.4f).SetEase(Ease.InSine).OnComplete(() => View.Destroy());
    }
}
