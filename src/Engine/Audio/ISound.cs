namespace Yumlira.Engine;

/// <summary>
/// The game's sound: short effects played by name, one looping music track, and a master level for
/// each. Every call comes from the game thread and returns at once: a sound still being read, or a
/// machine with no sound device, simply plays nothing.
/// </summary>
public interface ISound
{
    /// <summary>
    /// Starts reading these sounds off the game thread (the first frame never waits for audio).
    /// Sounds already read or being read are skipped, so the game may ask again for more.
    /// </summary>
    void Load(IReadOnlyList<SoundAsset> assets);

    /// <summary>Once a frame while <see cref="Loading"/>, on the game thread: sounds read since are taken in, and music asked for before it was read starts.</summary>
    void Update();

    /// <summary>True while sounds asked for are still being read or not yet taken in by <see cref="Update"/>.</summary>
    bool Loading { get; }

    /// <summary>
    /// Plays an effect at a volume (0–1, times <see cref="EffectsVolume"/>) and a pitch shift in
    /// octaves (−1–1). When all its voices are busy, the one that started first is cut for it.
    /// </summary>
    void PlayEffect(string name, float volume, float pitch);

    /// <summary>Starts a music track looping from its beginning (the track playing stops); one still being read starts once read.</summary>
    void PlayMusic(string name);

    void StopMusic();

    /// <summary>Holds the music where it is (a minimised window) and lets it go on from there.</summary>
    bool MusicPaused { get; set; }

    /// <summary>Master level of the effects, 0–1; 0 plays none.</summary>
    float EffectsVolume { get; set; }

    /// <summary>Level of the music, 0–1, fades included.</summary>
    float MusicVolume { get; set; }
}

/// <summary>
/// One sound the game ships: its name, its file, how many copies of it may sound at once (effects)
/// and whether it is a music track (looped, streamed from one copy).
/// </summary>
public sealed record SoundAsset(string Name, string Path, int Voices = 1, bool IsMusic = false);
