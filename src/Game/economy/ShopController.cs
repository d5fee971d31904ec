using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The coin shop list. The start-up reply calls into it; the list comes with the shop screen.</summary>
public class ShopController : Behaviour
{
    public static ShopController current;
    public override void Awake() => current = this;

    public void DisplayItems(JsonNode items) { }
}
