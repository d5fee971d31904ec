using Yumlira.Engine;
using Yumlira.Window.Rendering;

namespace Yumlira.Desktop.Tests.Rendering;

/// <summary>A text under a scale animation draws from the glyphs it has at rest, so the animation makes none.</summary>
public class TextScalingTests
{
    // The reward display's title and name, a caption, a small label; at the window's usual canvas scales.
    [Theory]
    [InlineData(84f, 0.5625f, 5f)]
    [InlineData(70f, 0.5625f, 4f)]
    [InlineData(46f, 0.5625f, 0f)]
    [InlineData(38f, 0.84375f, 3f)]
    [InlineData(130f, 1f, 7f)]
    public void Every_scale_of_a_pop_in_uses_the_resting_glyphs_lines_and_outline(float fontSize, float canvasScale, float outline)
    {
        var rest = TextScaling.For(fontSize, canvasScale, 1);
        Assert.Equal((int)MathF.Round(fontSize * canvasScale), rest.GlyphPx);
        Assert.Equal(1f, rest.Scale);
        // A popup growing in with an overshoot (OutBack), a pulse, and shrinking away.
        for (int i = 1; i <= 200; i++)
        {
            float s = Easing.Apply(Ease.OutBack, i / 200f);
            var how = TextScaling.For(fontSize, canvasScale, s);
            Assert.True(how.Resting, $"scale {s}");
            Assert.Equal(rest.GlyphPx, how.GlyphPx);
            Assert.Equal(s, how.Scale, 0.0011f);
            Assert.Equal(rest.Ring(outline, canvasScale, 1), how.Ring(outline, canvasScale, s), 5);
        }
    }

    [Theory]
    [InlineData(1.3f)]
    [InlineData(2f)]
    [InlineData(3.5f)]
    public void A_text_grown_further_is_drawn_sharp_from_a_step_at_or_above_its_size(float s)
    {
        var how = TextScaling.For(60, 0.5625f, s);
        float exact = 60 * 0.5625f * s;
        Assert.False(how.Resting);
        Assert.Equal(GlyphSizes.AtOrAbove((int)MathF.Round(exact)), how.GlyphPx);
        Assert.True(how.GlyphPx >= MathF.Round(exact));
        Assert.Equal(exact, how.GlyphPx * how.Scale, 3);
        // Its outline keeps its width on the screen.
        Assert.Equal(4 * 0.5625f * s, how.Ring(4, 0.5625f, s) * how.Scale, 3);
    }
}
