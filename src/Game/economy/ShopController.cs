using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The first shop, on the shop page: items bought with coins or diamonds.</summary>
public class ShopController : Behaviour
{
    public static ShopController current { get => GameState.Current.shopController; set => GameState.Current.shopController = value; }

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
