using Yumlira.Engine;
using Yumlira.Window;

namespace Yumlira.Desktop.Tests.Window;

/// <summary>The window's place and size kept in the player's settings: each value read on its own, and put inside the screen found.</summary>
public class WindowPlacementTests
{
    [Fact]
    public void A_placement_written_reads_back()
    {
        var settings = new MemorySettings();
        new WindowPlacement(900, 1200, -40, 30, true).Write(settings);
        Assert.Equal(new WindowPlacement(900, 1200, -40, 30, true), WindowPlacement.Read(settings, 720, 1080));
        Assert.Equal(new WindowPlacement(720, 1080, null, null, false), WindowPlacement.Read(new MemorySettings(), 720, 1080));
    }

    /// <summary>One damaged value: it alone falls back to its default.</summary>
    public static TheoryData<string, object, WindowPlacement> Damaged => new()
    {
        { WindowPlacement.WidthKey, "wide", new(720, 1200, 10, 20, true) },
        { WindowPlacement.WidthKey, 5, new(720, 1200, 10, 20, true) },
        { WindowPlacement.HeightKey, 99999, new(900, 1080, 10, 20, true) },
        { WindowPlacement.XKey, "left", new(900, 1200, null, null, true) },   // half a position is none
        { WindowPlacement.FullScreenKey, 7, new(900, 1200, 10, 20, false) },
        { WindowPlacement.FullScreenKey, "yes", new(900, 1200, 10, 20, false) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_falls_back_to_its_default_and_leaves_the_others(string key, object bad, WindowPlacement expected)
    {
        var settings = new MemorySettings();
        new WindowPlacement(900, 1200, 10, 20, true).Write(settings);
        if (bad is int i) settings.SetInt(key, i); else settings.SetString(key, (string)bad);
        Assert.Equal(expected, WindowPlacement.Read(settings, 720, 1080));
    }

    [Theory]
    [InlineData(900, 1200, 100, 100, 900, 1200, 100, 100)]     // fits: unchanged
    [InlineData(900, 1200, 2500, 1300, 900, 1200, 380, 200)]   // left on a screen that was wider and taller: moved in
    [InlineData(2000, 1600, 0, 0, 1280, 1400, 0, 0)]           // bigger than the screen: no bigger than it
    [InlineData(720, 1080, -3000, -50, 720, 1080, 0, 0)]       // left on a screen to the left that is gone
    public void The_window_comes_inside_the_screen_it_finds(int w, int h, int x, int y, int ew, int eh, int ex, int ey)
    {
        var inside = new WindowPlacement(w, h, x, y, false).Within(0, 0, 1280, 1400);
        Assert.Equal(new WindowPlacement(ew, eh, ex, ey, false), inside);
    }

    [Fact]
    public void A_window_never_placed_keeps_no_place_but_still_fits()
    {
        Assert.Equal(new WindowPlacement(1280, 700, null, null, true), new WindowPlacement(1500, 700, null, null, true).Within(0, 0, 1280, 800));
    }
}
