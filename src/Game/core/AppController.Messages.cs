using Yumlira.Engine;

namespace Yumlira.Game;

// Messages and help popups, all created under the canvas root.
public partial class AppController
{
    /// <summary>Replaces the message on screen with the localized message of this code.</summary>
    public void LocalizedErrorMessage(string messageCode, bool infinite)
    {
        if (theErrorMessage != null && theErrorMessage.View != null && !theErrorMessage.View.IsDestroyed)
            theErrorMessage.View.Destroy();
        theErrorMessage = messageTemplate.Instantiate(canvasRoot);
        theErrorMessage.LocalizedMessage(messageCode, infinite);
        GameEvents.Raise(GameEvent.Refused);
    }

    /// <summary>A word to the player in the message toast ("Copied!"), from any table, written into <paramref name="format"/>.</summary>
    public void Say(string table, string entry, string format = "{0}")
    {
        if (theErrorMessage != null && theErrorMessage.View != null && !theErrorMessage.View.IsDestroyed)
            theErrorMessage.View.Destroy();
        theErrorMessage = messageTemplate.Instantiate(canvasRoot);
        theErrorMessage.Show(table, entry, format, false);
    }

    PopupHelp NewHelpPopup() => helpPopupTemplate.Instantiate(canvasRoot);

    public void DisplayHintPopup(int hintId, bool topBtn, bool bottomBtn)
    {
        var p = NewHelpPopup();
        p.SetTopCloseButton(topBtn);
        p.SetBottomCloseButton(bottomBtn);
        p.SetHint(hintId);
    }

    public void DisplayMarketInvites(int ingredientId, int hintId, bool topBtn, bool bottomBtn)
    {
        var p = NewHelpPopup();
        p.SetIngredientId(ingredientId);
        p.SetTopCloseButton(topBtn);
        p.SetBottomCloseButton(bottomBtn);
        p.SetHint(hintId);
    }

    public void DisplayUpgradeHintPopup(int skill_id, int playerRank, int requiredRank) =>
        NewHelpPopup().SetUpgradeHint(skill_id, playerRank, requiredRank);

    public void DisplayIngredientMarket(int ingredientId, int nb, int price, string price_type)
    {
        DebugLog.Log("Popup Display!");
        var p = NewHelpPopup();
        p.SetTopCloseButton(true);
        p.SetBottomCloseButton(false);
        p.IngredientMarket(ingredientId, nb, price, price_type);
    }

    public void DisplayVipHintPopup() => NewHelpPopup().SetVipHint();

    /// <summary>The help of the settings page: every introduction page, closable at any of them, as often as asked.</summary>
    public void DisplayHelp() => NewHelpPopup().DisplayHelp(0, HelpPopupTemplate.IntroCount - 1);

    public void DisplayIntroPopup(int from, int to)
    {
        if (from == popupIntroDeja) return;
        popupIntroDeja = from;
        NewHelpPopup().DisplayIntro(from, to);
    }

    public void ShowLoading(bool on) => loadSpinner.SetActive(on);
}
