using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The diamond shop list. The start-up reply calls into it; the list comes with the shop screen.</summary>
public class Shop2Controller : Behaviour
{
    public static Shop2Controller current;
    public override void Awake() => current = this;

    public void DisplayItems(JsonNode items) { }
}
