using Yumlira.Engine;
using Yumlira.Window.Platform;

namespace Yumlira.Desktop.Tests.Window;

/// <summary>SDL's keys to the game's: letters by the layout, digits by their place, full screen on F11 and Alt+Enter only.</summary>
public class KeyMapTests
{
    const ushort LeftCtrl = 0x0040, LeftShift = 0x0001, RightAlt = 0x0200;

    [Theory]
    [InlineData('v', 25, LeftCtrl, Key.V, KeyModifiers.Control)]   // an AZERTY "v" sits elsewhere: the letter counts
    [InlineData('&', 30, 0, Key.Digit1, KeyModifiers.None)]        // AZERTY's "1" key gives "&": its place counts
    [InlineData(9, 43, LeftShift, Key.Tab, KeyModifiers.Shift)]
    [InlineData(0x4000004A, 74, 0, Key.Home, KeyModifiers.None)]
    [InlineData(0x40000058, 88, 0, Key.Enter, KeyModifiers.None)]  // the keypad's Enter
    public void Keys_map_by_letter_or_place_with_their_modifiers(int code, int scancode, ushort mods, Key key, KeyModifiers expected)
    {
        var k = new SdlKey(code, scancode, mods, false);
        Assert.Equal(key, KeyMap.ToKey(k));
        Assert.Equal(expected, KeyMap.Modifiers(mods));
        Assert.False(KeyMap.TogglesFullScreen(k));
    }

    [Fact]
    public void Full_screen_comes_from_F11_and_Alt_Enter_once_per_press()
    {
        Assert.True(KeyMap.TogglesFullScreen(new SdlKey(KeyMap.F11, 68, 0, false)));
        Assert.True(KeyMap.TogglesFullScreen(new SdlKey(13, 40, RightAlt, false)));
        Assert.False(KeyMap.TogglesFullScreen(new SdlKey(KeyMap.F11, 68, 0, true)));   // held down
        Assert.Null(KeyMap.ToKey(new SdlKey('q', 20, 0, false)));
        Assert.False(KeyMap.Repeats(Key.Enter));
        Assert.True(KeyMap.Repeats(Key.Backspace));
    }
}
