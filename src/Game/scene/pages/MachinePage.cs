namespace Yumlira.Game;

/// <summary>Builds the views of the slot machine screen (reels, spin, energy) inside its page; the page table calls it once, when the main scene is built.</summary>
public static class MachinePage
{
    public static void Build(PageViews page)
    {
        // Left empty until its screen lands: the page shows its ribbon, paper and watermark.
    }
}
