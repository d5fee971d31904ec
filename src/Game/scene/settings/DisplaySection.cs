using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The window: full screen on or off (as F11 does), and its size put back to the first one.</summary>
public static class DisplaySection
{
    public static void Build(View column)
    {
        var display = Services.Display;
        if (display == null) return; // no window of its own: nothing to set
        var card = SettingsSection.Card(column, "display", "display", 440);
        SettingsSection.Line(card, "fullScreenText", 130, 120, "full_screen");
        var toggle = SettingsSection.Switch(card, "fullScreen", 130, () => display.FullScreen, on => display.FullScreen = on);
        card.Add(new FollowsDisplay { display = display, toggle = toggle });
        var reset = Ui.Button(card, "resetSize", "", Theme.Blue, display.ResetWindowSize, 560, 120, 0, 105, 0.5f, 0f);
        Ui.SetLocalized(reset.View.Find("label")!.Get<Text>()!, "settings", "reset_size");
    }
}

/// <summary>F11 and Alt+Enter change full screen too: the switch follows.</summary>
public sealed class FollowsDisplay : Behaviour
{
    internal IDisplay display = null!;
    internal Toggle toggle = null!;

    public override void OnEnable()
    {
        display.Changed += toggle.Show;
        toggle.Show();
    }

    public override void OnDisable() => display.Changed -= toggle.Show;
}
