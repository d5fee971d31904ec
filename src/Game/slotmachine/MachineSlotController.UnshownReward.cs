using System.Text.Json.Nodes;

namespace Yumlira.Game;

// The coins or diamonds of a spin that the reels have not shown yet. The server credited them
// when it answered the spin, so any player record that lands before the reels stop already holds
// them: the hub shows that record less the reward until the reward step adds it, and never
// counts the win twice.
public partial class MachineSlotController
{
    int unshownCoins, unshownDiamonds;

    /// <summary>The spin's reward is on its way to the screen.</summary>
    void RewardToShow(JsonNode? spin)
    {
        var reward = Reply.Text(Reply.Get(spin, "reward"));
        unshownCoins = reward == "coins" ? Math.Max(0, Reply.Int(Reply.Get(spin, "coins"))) : 0;
        unshownDiamonds = reward == "diamonds" ? Math.Max(0, Reply.Int(Reply.Get(spin, "diamonds"))) : 0;
    }

    /// <summary>The reward step added the reward to the balances.</summary>
    void RewardShown() => unshownCoins = unshownDiamonds = 0;

    /// <summary>A player record's coins as the hub should show them while a won reward is still to come.</summary>
    public int ShownCoins(int recordCoins) => Less(recordCoins, unshownCoins);

    /// <summary>A player record's diamonds as the hub should show them while a won reward is still to come.</summary>
    public int ShownDiamonds(int recordDiamonds) => Less(recordDiamonds, unshownDiamonds);

    static int Less(int record, int unshown) => unshown == 0 ? record : (int)Math.Max(0L, (long)record - unshown);
}
