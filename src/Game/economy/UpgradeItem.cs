using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One skill line of the upgrades page: picture, name, level and the coin price of the next level,
/// or, while its menu is not reached, a lock with the menu that opens it.
/// </summary>
public class UpgradeItem : Behaviour
{
    public const string CoinTag = "<sprite=\"coin\" name=\"coin\">";

    public LocalizedText itemLevel = null!;
    public LocalizedText itemName = null!;
    public Image image = null!;
    public Text priceTxt = null!;
    public View locked = null!;
    public LocalizedText requestedMenuTxt = null!;
    public Text requestedMenuShadow = null!;
    public int rank = 1;
    public int requestedMenu = 1;
    public int basePrice = 1;
    public int key;
    /// <summary>The line's buy button (the price).</summary>
    public Button button = null!;
    /// <summary>The badge behind the level text, shown and hidden with it.</summary>
    public View levelBadge = null!;
    // A level on its way to the server: a double click buys one level, not two.
    bool buying;

    public override void Awake()
    {
        SceneWiring.Require(this, (nameof(itemLevel), itemLevel), (nameof(itemName), itemName), (nameof(image), image),
            (nameof(priceTxt), priceTxt), (nameof(locked), locked), (nameof(requestedMenuTxt), requestedMenuTxt),
            (nameof(requestedMenuShadow), requestedMenuShadow), (nameof(button), button), (nameof(levelBadge), levelBadge));
        // The shadow under the requested menu says the same words, in whatever language.
        requestedMenuTxt.StringChanged += s => requestedMenuShadow.Content = s;
    }

    public void Init(int _key, string upgradeName, int lvl, int rMenu, int bPrice)
    {
        ShowNameAndLevel(true);
        key = _key;
        View.Name = upgradeName ?? "";
        requestedMenu = rMenu;
        basePrice = bPrice;
        var picture = SkillPictures.For(_key);
        if (picture != "") image.Sprite = Services.Pictures.Get(picture);
        itemName.Set("upgrades", upgradeName ?? "");
        try { SetRank(lvl); }
        catch (Exception)
        {
            DebugLog.Log("RefreshString should be used with RegisterChangeHandler however no change handler has been registered.");
        }
        if (AppData.playerLastMenu < rMenu) Lock();
        else
        {
            locked.SetActive(false);
            // A skill whose menu the player has reached since it was drawn locked can be bought again.
            button.Interactable = true;
        }
    }

    public void SetRank(int rk)
    {
        rank = rk;
        itemLevel.Format = "{0} " + rank.ToString(CultureInfo.InvariantCulture);
        itemLevel.RefreshString();
        priceTxt.Content = CoinTag + " " + RankToPrice(rank + 1);
    }

    void Lock()
    {
        requestedMenuTxt.Format = "{0} " + requestedMenu.ToString(CultureInfo.InvariantCulture);
        requestedMenuTxt.RefreshString();
        button.Interactable = false;
        locked.SetActive(true);
        ShowNameAndLevel(false);
        var text = requestedMenuTxt.View.Get<Text>();
        if (text != null) text.Color = new Rgba(255, 255, 255, 128);
    }

    void ShowNameAndLevel(bool shown)
    {
        itemName.View.SetActive(shown);
        itemLevel.View.SetActive(shown);
        levelBadge.SetActive(shown);
    }

    /// <summary>Buys the next level: the coins go at once, the server confirms the level.</summary>
    public void UpgradeAction()
    {
        if (buying) return;
        int price = GetPrice(rank + 1);
        if (AppData.playerCoins < price)
        {
            AppController.current?.LocalizedErrorMessage("notEnoughCoins", false);
            return;
        }
        AppData.playerCoins -= price;
        SetRank(rank + 1);
        GameEvents.Raise(GameEvent.UpgradeBought);
        Pop(levelBadge);
        Pop(itemLevel.View);
        var request = RemoteProvider.current?.UpgradeAction(key.ToString(CultureInfo.InvariantCulture));
        if (request == null || request.IsCompleted) return;
        buying = true;
        StartTask(async () =>
        {
            try { await request; }
            catch (OperationCanceledException) { }
            finally { buying = false; }
        });
    }

    /// <summary>The new level pops on its badge.</summary>
    static void Pop(View v)
    {
        v.LocalScale = new System.Numerics.Vector3(1.3f, 1.3f, 1);
        v.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }

    /// <summary>The coin price of level <paramref name="lvl"/>.</summary>
    public int GetPrice(int lvl) => PopupHelp.UpgradeGetPrice(basePrice, lvl);

    /// <summary>
    /// The price of a level with the player's thousands separators; a price of 0 writes no digits at
    /// all. The no-break spaces some languages group with are written as plain spaces, which the
    /// game's fonts have.
    /// </summary>
    public string RankToPrice(int lvl) =>
        GetPrice(lvl).ToString("#,#", CultureInfo.CurrentCulture).Replace('\u202F', ' ').Replace('\u00A0', ' ');
}
