using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>One symbol on a reel. The symbol is drawn through the image's override picture.</summary>
public class MachineSlotItem : Behaviour
{
    /// <summary>The reel symbols in symbol-index order; every item shares the same list.</summary>
    public List<Picture?> availableSprites = new();
    public int itemKey;
    public Image image = null!;

    /// <summary>The symbol on show, -1 before the first one is set.</summary>
    public int SymbolShown { get; private set; } = -1;

    public void SetSprite(int key)
    {
        if (key < 0 || key >= availableSprites.Count) return;
        SymbolShown = key;
        if (image != null) image.OverrideSprite = availableSprites[key];
    }

    public void SetRandomSprite() => SetSprite(GameRandom.Range(0, availableSprites.Count));
}
