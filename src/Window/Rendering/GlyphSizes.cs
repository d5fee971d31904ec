namespace Yumlira.Window.Rendering;

/// <summary>
/// The sizes glyphs are made at for a text grown past its own size by a scale (a popup
/// overshooting as it lands, a highlighted row): a fixed ladder an eighth apart, the text drawn
/// from the step at or above its size and scaled down to it. Its glyphs are made once per step,
/// never at each whole pixel size an animation passes through, so the glyph atlas stops growing
/// in play. (A text shrunk by a scale is drawn from the glyphs of its own size.)
/// </summary>
public static class GlyphSizes
{
    const float Ratio = 1.125f;
    static readonly int[] Steps = Make();

    static int[] Make()
    {
        var steps = new List<int>();
        for (float s = 4; s < 400 * Ratio; s *= Ratio)
        {
            int px = (int)MathF.Round(s);
            if (steps.Count == 0 || px > steps[^1]) steps.Add(px);
        }
        return steps.ToArray();
    }

    /// <summary>The ladder's step at or above <paramref name="px"/> (the largest step past the end).</summary>
    public static int AtOrAbove(int px)
    {
        int i = Array.BinarySearch(Steps, px);
        if (i < 0) i = ~i;
        return Steps[Math.Min(i, Steps.Length - 1)];
    }
}
