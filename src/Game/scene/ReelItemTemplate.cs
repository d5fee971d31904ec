using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>One symbol of a reel: a picture as tall as the reel's item spacing, drawn from the eleven reel symbols.</summary>
public static class ReelItemTemplate
{
    /// <summary>The reel symbols by index: 0 coins (and recipes), 1 diamonds, 2 puzzle piece, 3 to 10 ingredients.</summary>
    public static readonly string[] Symbols =
    {
        "reel_coin", "reel_diamond", "reel_puzzle",
        "reel_tomato", "reel_egg", "reel_cheese", "reel_carrot", "reel_mushroom", "reel_lemon", "reel_strawberry", "reel_onion",
    };

    public static Template<MachineSlotItem> Create(float itemSize)
    {
        var sprites = Symbols.Select(Ui.Pic).ToList();
        return new(holder =>
        {
            var item = Ui.Box(holder, "item", 0, 0, itemSize, itemSize);
            var picture = Ui.Icon(item, "symbol", Symbols[0], itemSize * 0.8f);
            return item.Add(new MachineSlotItem { availableSprites = sprites, image = picture });
        });
    }
}
