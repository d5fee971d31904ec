using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The coins (or diamonds) that fly to the hub when a spin, an order or a challenge pays.</summary>
public static class FlyingCoins
{
    /// <summary>
    /// More than any reward pays (an order of three top dishes is under 500 coins, a spin on the
    /// last menu about 110), so every coin won flies; a larger amount from a bad reply still flies
    /// this many instead of freezing the screen under thousands of views. The amount itself is
    /// always counted in full.
    /// </summary>
    public const int MaxFlying = 1000;

    /// <summary>One view per coin, from the slot machine's template, under its canvas root.</summary>
    public static void Launch(Template<Coin> template, View canvasRoot, int count)
    {
        // The slot machine screen wires the templates; before it does, there is nothing to fly.
        if (template == null || canvasRoot == null) return;
        int n = Math.Min(count, MaxFlying);
        for (int i = 0; i < n; i++) template.Instantiate(canvasRoot);
    }
}
