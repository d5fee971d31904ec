using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Fills a shop list from the server's array of items; both shops fill the same way.</summary>
public static class ShopLines
{
    public static void Fill(View container, Template<ShopItem> prefab, List<ShopItem> lines, JsonNode? items)
    {
        foreach (var line in lines) if (line?.View != null && !line.View.IsDestroyed) line.View.Destroy();
        lines.Clear();
        if (items is not JsonArray records) return;
        foreach (var record in records)
        {
            var line = prefab.Instantiate(container);
            var name = Reply.Text(Reply.Get(record, "name"));
            line.View.Name = name;   // each tile findable by its item
            line.SetName(name);
            line.SetPrice(Reply.Int(Reply.Get(record, "value")), Reply.Text(Reply.Get(record, "type")));
            lines.Add(line);
        }
    }
}
