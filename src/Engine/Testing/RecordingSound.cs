namespace Yumlira.Engine.Testing;

/// <summary>
/// The headless host's sound: plays nothing and writes down everything asked of it, with the
/// game time of each effect, for tests to read. Voices are taken in turn as a real device takes
/// them, so the cap of an effect shows in the voice numbers.
/// </summary>
public sealed class RecordingSound : ISound
{
    readonly Dictionary<string, (SoundAsset Asset, VoiceRing Voices)> loaded = new();

    /// <summary>One effect played: its name, the game time, the volume heard (master level included), the pitch and its voice.</summary>
    public readonly record struct Played(string Name, double Time, float Volume, float Pitch, int Voice);

    public List<Played> Effects { get; } = new();
    public List<string> LoadRequests { get; } = new();
    public string? Music { get; private set; }
    public bool MusicPaused { get; set; }
    public float EffectsVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;

    /// <summary>True when the music is playing and can be heard.</summary>
    public bool MusicAudible => Music != null && !MusicPaused && MusicVolume > 0;

    public void Load(IReadOnlyList<SoundAsset> assets)
    {
        foreach (var a in assets)
        {
            if (loaded.ContainsKey(a.Name)) continue;
            loaded[a.Name] = (a, new VoiceRing(a.Voices));
            LoadRequests.Add(a.Name);
        }
    }

    public void Update() => Frames++;

    /// <summary>Everything loads at once here.</summary>
    public bool Loading => false;

    /// <summary>Frames the game has run the sound through.</summary>
    public int Frames { get; private set; }

    public bool IsLoaded(string name) => loaded.ContainsKey(name);

    public void PlayEffect(string name, float volume, float pitch)
    {
        // As on a device: what was never loaded cannot sound.
        if (!loaded.TryGetValue(name, out var cue) || cue.Asset.IsMusic || EffectsVolume <= 0) return;
        Effects.Add(new Played(name, Time.timeAsDouble, volume * EffectsVolume, pitch, cue.Voices.Take()));
    }

    public void PlayMusic(string name)
    {
        if (!loaded.TryGetValue(name, out var track) || !track.Asset.IsMusic) return;
        Music = name;
        MusicPaused = false;
    }

    public void StopMusic() => Music = null;

    /// <summary>The names of the effects played since the given count of effects, in order.</summary>
    public IReadOnlyList<string> NamesSince(int count) => Effects.Skip(count).Select(e => e.Name).ToList();
}
