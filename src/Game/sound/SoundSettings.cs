using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The player's sound choices, kept in the stored settings: effects and music each on or off, with
/// a volume in steps of ten percent. A missing or damaged value reads as its default.
/// </summary>
public sealed class SoundSettings
{
    public const string EffectsOnKey = "soundEffects";
    public const string EffectsVolumeKey = "soundEffectsVolume";
    public const string MusicOnKey = "music";
    public const string MusicVolumeKey = "musicVolume";

    public const int DefaultEffectsVolume = 80;
    public const int DefaultMusicVolume = 60;
    public const int VolumeStep = 10;

    public bool EffectsOn { get; private set; } = true;
    public int EffectsVolume { get; private set; } = DefaultEffectsVolume;
    public bool MusicOn { get; private set; } = true;
    public int MusicVolume { get; private set; } = DefaultMusicVolume;

    /// <summary>What is heard, 0–1: nothing when switched off.</summary>
    public float EffectsLevel => EffectsOn ? EffectsVolume / 100f : 0f;
    public float MusicLevel => MusicOn ? MusicVolume / 100f : 0f;

    public static SoundSettings Read(IStoredSettings stored)
    {
        var s = new SoundSettings();
        if (IsNumber(stored, EffectsOnKey)) s.EffectsOn = stored.GetInt(EffectsOnKey) != 0;
        if (IsNumber(stored, MusicOnKey)) s.MusicOn = stored.GetInt(MusicOnKey) != 0;
        s.EffectsVolume = Volume(stored, EffectsVolumeKey, DefaultEffectsVolume);
        s.MusicVolume = Volume(stored, MusicVolumeKey, DefaultMusicVolume);
        return s;
    }

    static int Volume(IStoredSettings stored, string key, int fallback)
    {
        if (!IsNumber(stored, key)) return fallback;
        int v = stored.GetInt(key);
        // A value out of range (a hand-edited file) is brought back inside it, on a step.
        return Math.Clamp((v + VolumeStep / 2) / VolumeStep * VolumeStep, 0, 100);
    }

    /// <summary>A value is there and is no text (a text reads as the integer 0, which would mute the game).</summary>
    static bool IsNumber(IStoredSettings stored, string key) => stored.HasKey(key) && stored.GetString(key) == "";

    public void SetEffectsOn(bool on, IStoredSettings stored) { EffectsOn = on; stored.SetInt(EffectsOnKey, on ? 1 : 0); }
    public void SetMusicOn(bool on, IStoredSettings stored) { MusicOn = on; stored.SetInt(MusicOnKey, on ? 1 : 0); }

    public void StepEffectsVolume(int steps, IStoredSettings stored)
    {
        EffectsVolume = Math.Clamp(EffectsVolume + steps * VolumeStep, 0, 100);
        stored.SetInt(EffectsVolumeKey, EffectsVolume);
    }

    public void StepMusicVolume(int steps, IStoredSettings stored)
    {
        MusicVolume = Math.Clamp(MusicVolume + steps * VolumeStep, 0, 100);
        stored.SetInt(MusicVolumeKey, MusicVolume);
    }
}
