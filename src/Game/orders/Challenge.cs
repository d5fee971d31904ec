using System.Globalization;
using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One challenge on the challenges page: its title, progress towards the goal, reward and claim
/// button. Progress moves on the client as the player plays; the server's next list has the last word.
/// </summary>
public class Challenge : Behaviour
{
    public LocalizedText titleText = null!;
    public Text rewardTxt = null!;
    public Text progression = null!;
    public Button reclaimButton = null!;
    public string type = "";
    public string rewardtype = "";
    public int reward;
    public int id;
    public int nb;
    public int current;
    public int target;
    public string targetType = "";

    /// <summary>The bar under the title, filled by the share of the goal reached.</summary>
    public Image progressBar = null!;
    /// <summary>What a typed challenge is about (the recipe or ingredient name), empty otherwise.</summary>
    public Text targetText = null!;
    /// <summary>Tells the page a challenge has just reached its goal (the page raises the badge).</summary>
    public Action<Challenge>? Done;

    public void Init(JsonNode? jsonData)
    {
        id = Reply.Int(Reply.Get(jsonData, "id"));
        type = Reply.Text(Reply.Get(jsonData, "type"));
        reward = Reply.Int(Reply.Get(jsonData, "reward"));
        target = Reply.Int(Reply.Get(jsonData, "target"));
        targetType = Reply.Text(Reply.Get(jsonData, "targettype"));
        rewardtype = Reply.Text(Reply.Get(jsonData, "rewardtype"));
        nb = Reply.Int(Reply.Get(jsonData, "nb"));
        current = Reply.Int(Reply.Get(jsonData, "current"));
        WriteProgression();
        reclaimButton?.View.SetActive(false);
        CheckIfDone();
        titleText?.Set("challenges", type);
        titleText?.RefreshString();
        if (rewardTxt != null) rewardTxt.Content = Number(reward) + RewardIcon(rewardtype);
        if (targetText != null) targetText.Content = TargetName();
    }

    public void AddToCurrent(int _val)
    {
        current = (int)Math.Min(nb, (long)current + _val);
        WriteProgression();
        CheckIfDone();
    }

    public void CheckIfDone()
    {
        if (current < nb) return;
        reclaimButton?.View.SetActive(true);
        Done?.Invoke(this);
    }

    /// <summary>Claims the reward: the server pays, the reward display shows it at once.</summary>
    public void Reclaim()
    {
        RemoteProvider.current?.ChallengeReclaim(id);
        GameEvents.Raise(GameEvent.ChallengeClaimed);
        var machine = MachineSlotController.current;
        if (machine == null) return;
        switch (rewardtype)
        {
            case "coins":
                FlyingCoins.Launch(machine.coinPrefab, machine.canvasRoot, reward);
                machine.slotMachineEarning?.DisplayCoins(reward);
                break;
            case "diamonds":
                FlyingCoins.Launch(machine.diamondPrefab, machine.canvasRoot, reward);
                machine.slotMachineEarning?.DisplayDiamonds(reward);
                break;
            case "energy":
                machine.slotMachineEarning?.DisplayEnergy(reward);
                break;
        }
    }

    public static string RewardIcon(string rewardtype) => rewardtype switch
    {
        "diamonds" => " <sprite=\"diamond\" name=\"diamond\">",
        "energy" => " <sprite=\"energy\" name=\"energy\">",
        _ => " <sprite=\"coin\" name=\"coin\">",
    };

    void WriteProgression()
    {
        if (progression != null) progression.Content = Number(current) + " / " + Number(nb);
        if (progressBar != null) progressBar.FillAmount = nb <= 0 ? 1f : Math.Clamp((float)current / nb, 0f, 1f);
    }

    /// <summary>The recipe or ingredient a typed challenge names, by the server's texts.</summary>
    string TargetName()
    {
        string? kind = type switch { "cxdi" or "sxdi" or "gxri" => "recipes", "gxii" => "ingredients", _ => null };
        return kind == null ? "" : Reply.Text(Reply.Path(AppData.texts, kind, Number(target)));
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
