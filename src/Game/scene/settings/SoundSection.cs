using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The effects and the music, each with its on/off switch and its volume between a minus and a
/// plus, heard and kept at once (see <see cref="SoundSettingsPanel"/>).
/// </summary>
public static class SoundSection
{
    public static void Build(View column)
    {
        var card = SettingsSection.Card(column, "sound", "sound", 430);
        var panel = new SoundSettingsPanel();
        (panel.effectsToggle, panel.effectsToggleColor, panel.effectsValue) =
            Row(card, "effects", -190, panel.ToggleEffects, panel.EffectsDown, panel.EffectsUp);
        (panel.musicToggle, panel.musicToggleColor, panel.musicValue) =
            Row(card, "music", -320, panel.ToggleMusic, panel.MusicDown, panel.MusicUp);
        card.Add(panel);
    }

    static (Text toggle, Image? color, Text value) Row(View card, string name, float y, Action toggle, Action down, Action up)
    {
        // As the other sections: the words at the card's left margin, the controls up to its right one.
        var row = Ui.Box(card, name, 0, y, 0, 120, 0.5f, 1f);
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        row.SizeDelta = new Vector2(0, 120);
        var label = Ui.Box(row, "label", 60, 0, 240, 110, 0f, 0.5f);
        label.Pivot = new Vector2(0f, 0.5f);
        Ui.SetLocalized(Ui.Label(label, "", Theme.BodySize, Theme.Brown, FontFace.Body, TextAlign.Left), "sound", name);
        // From the right: plus, the volume, minus, then the switch.
        Step(Ui.Button(row, "up", "+", Theme.Orange, up, 110, 110, -115, 0, 1f, 0.5f));
        var value = Ui.Box(row, "value", -245, 0, 150, 110, 1f, 0.5f);
        var text = Ui.Label(value, "", Theme.BodySize, Theme.Brown, FontFace.Title);
        Step(Ui.Button(row, "down", "\u2212", Theme.Orange, down, 110, 110, -375, 0, 1f, 0.5f));
        var onOff = Ui.Button(row, "toggle", "", Theme.Green, toggle, 220, 110, -560, 0, 1f, 0.5f);
        return (onOff.View.Find("label")!.Get<Text>()!, onOff.View.Get<Image>(), text);
    }

    /// <summary>A minus or plus sign fills its small square button, as a word would fill a wide one.</summary>
    static void Step(Button b)
    {
        var sign = b.View.Find("label")?.Get<Text>();
        if (sign != null) sign.FontSize *= 1.6f;
    }
}
