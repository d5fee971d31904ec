namespace Yumlira.Game;

// Slot machine and gift calls: a spin, and the four gifts offered by the hub's buttons.
public partial class RemoteProvider
{
    /// <summary>Spins the slot machine on the server, which decides the reward.</summary>
    public void MachineSlotCall() => Send("/slotmachineplay", LoadingIndicator.None, true, null);

    /// <summary>Claims the gift of the day.</summary>
    public void DailyGift() => Send("/dailyGift", LoadingIndicator.None, true, null);

    /// <summary>Claims the bonus earned when someone opened the player's gift link.</summary>
    public void BonusGift() => Send("/bonusGift", LoadingIndicator.None, true, null);

    /// <summary>Claims one waiting gift for an accepted invitation.</summary>
    public void GetOneGift() => Send("/getOneGift", LoadingIndicator.None, true, null);

    /// <summary>Claims the gift friends sent in answer to help requests.</summary>
    public void HelpsGift() => Send("/helpsGift", LoadingIndicator.None, true, null);
}
