using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The settings page's sound card: a row for the effects and one for the music, each with its
/// on/off switch and its volume between a minus and a plus. Self-contained: any page can hold it.
/// </summary>
public static class SoundSettingsSection
{
    public const float Height = 420;

    /// <summary>Builds the card under <paramref name="parent"/>, its top edge <paramref name="top"/> units below the parent's top.</summary>
    public static View Build(View parent, float top)
    {
        var card = Ui.Box(parent, "sound", 0, -top - Height / 2, 1080, Height, 0.5f, 1f);
        Ui.Panel(card, Theme.Paper);
        var title = Ui.Box(card, "title", 0, -70, 960, 90, 0.5f, 1f);
        Ui.SetLocalized(Ui.Label(title, "", Theme.HeadingSize, Theme.Brown, FontFace.Title), "sound", "title");
        var panel = new SoundSettingsPanel();
        (panel.effectsToggle, panel.effectsToggleColor, panel.effectsValue) =
            Row(card, "effects", -190, panel.ToggleEffects, panel.EffectsDown, panel.EffectsUp);
        (panel.musicToggle, panel.musicToggleColor, panel.musicValue) =
            Row(card, "music", -320, panel.ToggleMusic, panel.MusicDown, panel.MusicUp);
        card.Add(panel);
        return card;
    }

    static (Text toggle, Image? color, Text value) Row(View card, string name, float y, Action toggle, Action down, Action up)
    {
        // A little right of centre: the label's margin on the left matches the plus button's on the right.
        var row = Ui.Box(card, name, 28, y, 1000, 120, 0.5f, 1f);
        var label = Ui.Box(row, "label", 170, 0, 300, 110, 0f, 0.5f);
        Ui.SetLocalized(Ui.Label(label, "", Theme.BodySize, Theme.Brown, FontFace.Title, TextAlign.Left), "sound", name);
        var onOff = Ui.Button(row, "toggle", "", Theme.Green, toggle, 220, 110, -80, 0);
        Step(Ui.Button(row, "down", "\u2212", Theme.Orange, down, 110, 110, 110, 0));
        var value = Ui.Box(row, "value", 240, 0, 150, 110);
        var text = Ui.Label(value, "", Theme.BodySize, Theme.Brown, FontFace.Title);
        Step(Ui.Button(row, "up", "+", Theme.Orange, up, 110, 110, 370, 0));
        return (onOff.View.Find("label")!.Get<Text>()!, onOff.View.Get<Image>(), text);
    }

    /// <summary>A minus or plus sign fills its small square button, as a word would fill a wide one.</summary>
    static void Step(Button b)
    {
        var sign = b.View.Find("label")?.Get<Text>();
        if (sign != null) sign.FontSize *= 1.6f;
    }
}
