using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The sound controls of the settings page: effects and music, each switched on or off and turned
/// up or down a step. Every change is stored and heard at once.
/// </summary>
public class SoundSettingsPanel : Behaviour
{
    public Text effectsToggle = null!, musicToggle = null!, effectsValue = null!, musicValue = null!;
    /// <summary>The switches' backgrounds, green when on (a panel built without them keeps its colours).</summary>
    public Image? effectsToggleColor, musicToggleColor;

    static SoundDirector? Director => SoundDirector.current;

    public override void Start() => Refresh();

    public void ToggleEffects() => Change(s => s.SetEffectsOn(!s.EffectsOn, Services.Settings));
    public void ToggleMusic() => Change(s => s.SetMusicOn(!s.MusicOn, Services.Settings));
    public void EffectsDown() => Change(s => s.StepEffectsVolume(-1, Services.Settings));
    public void EffectsUp() => Change(s => s.StepEffectsVolume(1, Services.Settings));
    public void MusicDown() => Change(s => s.StepMusicVolume(-1, Services.Settings));
    public void MusicUp() => Change(s => s.StepMusicVolume(1, Services.Settings));

    void Change(Action<SoundSettings> change)
    {
        var director = Director;
        if (director == null) return;
        change(director.settings);
        director.Apply();
        Refresh();
    }

    public void Refresh()
    {
        var s = Director?.settings;
        if (s == null) return;
        Show(effectsToggle, effectsToggleColor, effectsValue, s.EffectsOn, s.EffectsVolume);
        Show(musicToggle, musicToggleColor, musicValue, s.MusicOn, s.MusicVolume);
    }

    static void Show(Text toggle, Image? color, Text value, bool on, int volume)
    {
        Ui.SetLocalized(toggle, "sound", on ? "on" : "off");
        if (color != null) color.Color = on ? Theme.Green : Theme.WoodLight;
        value.Content = volume.ToString(CultureInfo.InvariantCulture) + "%";
        value.Color = on ? Theme.Brown : Theme.WoodLight;
    }
}
