using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The upgrades page. The start-up reply calls into it; the list comes with the upgrades screen.</summary>
public class UpgradesController : Behaviour
{
    public static UpgradesController current;
    public override void Awake() => current = this;

    /// <summary>Fills the upgrade list and the player's upgrade levels.</summary>
    public void DisplayUpgrades(JsonNode upgrades) { }
}
