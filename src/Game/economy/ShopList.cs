using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A list of items for sale, filled from the server's array of items. The two shops are this
/// one list in two places, each with its own class-wide reference.
/// </summary>
public abstract class ShopList : Behaviour
{
    public View shopContainer = null!;
    public Template<ShopItem> shopItemPrefab = null!;
    public List<ShopItem> shopItems = new();

    public override void Awake() =>
        SceneWiring.Require(this, (nameof(shopContainer), shopContainer), (nameof(shopItemPrefab), shopItemPrefab));

    /// <summary>Replaces every line with the items of the array, in order.</summary>
    public virtual void DisplayItems(JsonNode? shopItemsJson) => Fill(shopContainer, shopItems, shopItemsJson);

    /// <summary>Destroys the lines and makes one from the template for each item of the array, in order.</summary>
    protected void Fill(View container, List<ShopItem> lines, JsonNode? items)
    {
        foreach (var line in lines) if (line?.View != null && !line.View.IsDestroyed) line.View.Destroy();
        lines.Clear();
        if (items is not JsonArray records) return;
        foreach (var record in records)
        {
            var line = shopItemPrefab.Instantiate(container);
            var name = Reply.Text(Reply.Get(record, "name"));
            line.View.Name = name;   // each tile findable by its item
            line.SetName(name);
            line.SetPrice(Reply.Int(Reply.Get(record, "value")), Reply.Text(Reply.Get(record, "type")));
            lines.Add(line);
        }
    }
}
