using Yumlira.Window.Rendering;

namespace Yumlira.Desktop.Tests.Rendering;

/// <summary>A text under a scale is drawn from a few fixed glyph sizes, each a little above it.</summary>
public class GlyphSizesTests
{
    [Fact]
    public void Every_size_an_animation_passes_through_maps_to_one_of_a_few_steps_just_above_it()
    {
        var steps = new HashSet<int>();
        for (int px = 3; px <= 400; px++)
        {
            int made = GlyphSizes.AtOrAbove(px);
            Assert.True(made >= px, $"{px} px is drawn from {made} px glyphs: scaled up, it would blur");
            // Scaled down by at most an eighth (plus the rounding of the small steps).
            Assert.True(made <= px * 1.125f + 1, $"{px} px is drawn from {made} px glyphs: too far above it");
            steps.Add(made);
        }
        Assert.InRange(steps.Count, 10, 45);
        Assert.Equal(GlyphSizes.AtOrAbove(400), GlyphSizes.AtOrAbove(1000)); // past the end: the largest step
    }
}
