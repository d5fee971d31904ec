using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The second shop, in the shop section of the upgrades page.</summary>
public class Shop2Controller : Behaviour
{
    public static Shop2Controller current { get => GameState.Current.shop2Controller; set => GameState.Current.shop2Controller = value; }

    public View shopContainer;
    public Template<ShopItem> shopItemPrefab;
    public List<ShopItem> shopItems = new();

    public override void Awake()
    {
        current = this;
        SceneWiring.Require(this, (nameof(shopContainer), shopContainer), (nameof(shopItemPrefab), shopItemPrefab));
    }

    /// <summary>Replaces every line with the items of the array, in order.</summary>
    public void DisplayItems(JsonNode shopItemsJson) => ShopLines.Fill(shopContainer, shopItemPrefab, shopItems, shopItemsJson);
}
