/*
 * Checks that TextRun.Parse splits a string into runs holding either text or a sprite name, and
 * that text passed through Escape comes back from Parse as one text run.
 */
using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Widgets;

public class TextRunTests
{
    [Fact]
    public void Sprite_tags_become_inline_icons_between_text_runs()
    {
        var runs = TextRun.Parse("150 <sprite=\"coin\" name=\"coin\"> and <sprite=\"energy\" name=\"energy\">");
        Assert.Equal(new[] { "150 ", null, " and ", null }, runs.Select(r => r.Text));
        Assert.Equal(new[] { null, "coin", null, "energy" }, runs.Select(r => r.Sprite));
    }

    [Fact]
    public void Text_without_tags_or_with_a_broken_tag_stays_text()
    {
        Assert.Equal("Menu 1 sur 3", TextRun.Parse("Menu 1 sur 3").Single().Text);
        Assert.Equal("<sprite=", TextRun.Parse("<sprite=").Single().Text);
    }

    /// <summary>
    /// Each opening bracket is replaced, even a lone one at the end, while closing brackets and
    /// accented letters stay as typed.
    /// </summary>
    [Theory]
    [InlineData("<sprite=\"coin\" name=\"coin\">", "\u2039sprite=\"coin\" name=\"coin\">")]
    [InlineData("a <sprite=energy> b <", "a \u2039sprite=energy> b \u2039")]
    [InlineData("Léa & Zoé", "Léa & Zoé")]
    [InlineData(null, "")]
    public void Typed_text_once_escaped_shows_as_written_and_never_as_an_icon(string? typed, string shown)
    {
        var escaped = TextRun.Escape(typed);
        Assert.Equal(shown, escaped);
        // Null escapes to an empty string, which is left out here because Single demands exactly
        // one run.
        if (escaped.Length > 0) Assert.Equal(escaped, TextRun.Parse(escaped).Single().Text);
    }
}
