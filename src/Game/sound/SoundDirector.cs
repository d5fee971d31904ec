using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Turns the game's events into sound: looks each up in <see cref="SoundCues"/>, keeps the music
/// going on the hub (lower under popups, out while the window is minimised), and applies the
/// player's settings. Nothing is read from disk before the first frame, and a kind switched off is
/// never loaded at all. Fades follow real time, which runs on while the game is paused; frames are
/// asked for only while a fade runs or sounds are still coming in, so a game at rest pays nothing.
/// </summary>
public class SoundDirector : Behaviour
{
    public static SoundDirector? current { get => GameState.Current.soundDirector; set => GameState.Current.soundDirector = value; }

    /// <summary>Music level under a popup, against the level on the bare hub.</summary>
    public const float DuckedLevel = 0.35f;
    public const float DuckSeconds = 0.4f;
    public const float PauseFadeSeconds = 0.3f;
    public const float ResumeFadeSeconds = 1f;

    public SoundSettings settings = null!;
    /// <summary>Where the sound files are (beside the executable, or a test's folder).</summary>
    public string soundFolder = null!;

    readonly double[] lastPlayed = new double[Enum.GetValues<GameEvent>().Length];
    int openPopups;
    Fade duck = new(1f), pause = new(1f);
    SoundFrames? frames;
    bool musicStarted, started, effectsLoaded, musicLoaded, wantMusic, connectionLost, pausing;
    // Read at each use: a test or a tool may put another sound in place while the game runs.
    static ISound sound => Services.Sound;

    public override void Awake()
    {
        current = this;
        settings ??= SoundSettings.Read(Services.Settings);
        soundFolder ??= GameAssets.Sounds;
        Array.Fill(lastPlayed, double.NegativeInfinity);
        if (Host != null) Host.ButtonClicked += OnButtonClicked;
        frames = View.Add(new SoundFrames { director = this, Enabled = false });
    }

    public override void OnDestroy()
    {
        if (Host != null) Host.ButtonClicked -= OnButtonClicked;
        if (current == this) current = null;
    }

    void OnButtonClicked(Button _) => Hear(GameEvent.ButtonTap, 0);

    public override void Start()
    {
        started = true;
        Apply();
    }

    /// <summary>The settings changed (or were first read): levels follow at once, and what is newly on is loaded.</summary>
    public void Apply()
    {
        if (!started) return;
        sound.EffectsVolume = settings.EffectsLevel;
        if (settings.EffectsOn && !effectsLoaded)
        {
            effectsLoaded = true;
            sound.Load(SoundCues.Effects(soundFolder));
        }
        if (settings.MusicOn && !musicLoaded)
        {
            musicLoaded = true;
            sound.Load(SoundCues.Music(soundFolder));
        }
        UpdateMusic();
        Wake();
    }

    /// <summary>Plays the cue of an event, unless effects are off or the same event sounded a moment ago.</summary>
    public void Hear(GameEvent e, int step)
    {
        switch (e)
        {
            case GameEvent.GameLoaded:
                wantMusic = true;
                UpdateMusic();
                if (!connectionLost) return;
                connectionLost = false;
                e = GameEvent.ConnectionBack;
                break;
            case GameEvent.ConnectionLost:
                connectionLost = true;
                break;
        }
        var cue = SoundCues.Of(e);
        if (!settings.EffectsOn || SoundCues.IsSilent(cue)) return;
        double now = Time.realtimeSinceStartup;
        if (now - lastPlayed[(int)e] < cue.MinGap) return;
        lastPlayed[(int)e] = now;
        float pitch = cue.Pitch + step * cue.StepRise;
        if (cue.PitchSpread > 0) pitch += GameRandom.Range(-cue.PitchSpread, cue.PitchSpread);
        sound.PlayEffect(cue.Sound, cue.Volume, Math.Clamp(pitch, -1f, 1f));
    }

    /// <summary>A popup came up or went: the music dips under it and comes back after the last one.</summary>
    public void PopupShown(bool shown)
    {
        openPopups = Math.Max(0, openPopups + (shown ? 1 : -1));
        duck.To(openPopups > 0 ? DuckedLevel : 1f, DuckSeconds);
        Wake();
    }

    public int OpenPopups => openPopups;

    public override void OnApplicationPause(bool paused)
    {
        pausing = paused;
        if (paused) pause.To(0f, PauseFadeSeconds);
        else
        {
            sound.MusicPaused = false;
            pause.To(1f, ResumeFadeSeconds);
        }
        Wake();
    }

    /// <summary>Whether the next frames have work: a fade under way, sounds coming in, the music still to hold for a pause.</summary>
    bool NeedsFrames => !duck.Done || !pause.Done || sound.Loading || (pausing && !sound.MusicPaused);

    void Wake()
    {
        if (frames != null && !frames.Enabled && NeedsFrames) frames.Enabled = true;
    }

    /// <summary>One frame's work, <paramref name="seconds"/> of real time after the last; returns whether more frames are needed.</summary>
    internal bool Step(float seconds)
    {
        sound.Update();
        if (duck.Step(seconds) | pause.Step(seconds)) SetMusicLevel();
        // Faded out for the pause: the track holds where it is until the window comes back.
        if (pausing && pause.Done && !sound.MusicPaused) sound.MusicPaused = true;
        return NeedsFrames;
    }

    void UpdateMusic()
    {
        if (!started) return;
        bool play = wantMusic && settings.MusicOn;
        if (play && !musicStarted)
        {
            sound.PlayMusic(SoundCues.HubMusic);
            musicStarted = true;
            // The loop comes in gently rather than at once.
            pause = new Fade(0f);
            if (!pausing) pause.To(1f, ResumeFadeSeconds);
            Wake();
        }
        else if (!play && musicStarted)
        {
            sound.StopMusic();
            musicStarted = false;
        }
        SetMusicLevel();
    }

    void SetMusicLevel()
    {
        float level = settings.MusicLevel * duck.Level * pause.Level;
        if (sound.MusicVolume != level) sound.MusicVolume = level;
    }
}
