namespace Yumlira.Game;

// The hub's gift buttons: each hides itself and asks the server for its gift.
public partial class AppController
{
    public void HelpsGift()
    {
        giftButton.SetActive(false);
        RemoteProvider.current.HelpsGift();
    }

    public void NewInvitesGift()
    {
        newInvitesButton.SetActive(false);
        RemoteProvider.current.GetOneGift();
    }

    public void BonusGift()
    {
        bonusGiftButton.SetActive(false);
        RemoteProvider.current.BonusGift();
    }

    public void DailyGift()
    {
        dailyGiftButton.SetActive(false);
        RemoteProvider.current.DailyGift();
    }
}
