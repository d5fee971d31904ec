using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Audio;
using Yumlira.Engine;

namespace Yumlira.Desktop.Platform.Audio;

/// <summary>
/// The game's sound on MonoGame's audio (OpenAL Soft, shipped inside the MonoGame package). Files
/// are read and handed to the device on a worker thread, so nothing about audio delays the first
/// frame; the game thread only plays what is ready. Each effect gets its voices as it is read, so
/// playing one allocates nothing. With no sound device at all (a headless machine, a broken
/// driver) one line says so and the game runs silent, every call still answering.
/// </summary>
public sealed class DesktopSound : ISound
{
    /// <summary>The line written once when there is no sound device.</summary>
    public const string NoDeviceLine = "no sound device: the game runs silent";

    sealed class Effect(SoundEffect sound, SoundEffectInstance[] voices)
    {
        public readonly SoundEffect Sound = sound;
        public readonly SoundEffectInstance[] Voices = voices;
        public readonly VoiceRing Ring = new(voices.Length);
    }

    sealed record Loaded(SoundAsset Asset, SoundEffect Sound, SoundEffectInstance[] Voices);

    readonly Dictionary<string, Effect> effects = new();
    readonly Dictionary<string, SoundEffectInstance> tracks = new();
    readonly HashSet<string> requested = new();
    readonly ConcurrentQueue<Loaded> ready = new();
    readonly Action<string> say;
    Task reading = Task.CompletedTask;
    int unread;   // asked for and not yet read (or found missing), counted down by the reader
    volatile bool silent;
    SoundEffectInstance? music;
    string? wantedMusic;
    float musicVolume = 1f;
    bool musicPaused;

    /// <param name="say">Where the no-device line goes (the console).</param>
    public DesktopSound(Action<string>? say = null) => this.say = say ?? Console.WriteLine;

    /// <summary>True once it is known that no sound device is there.</summary>
    public bool Silent => silent;

    public float EffectsVolume { get; set; } = 1f;

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            if (music == null || silent) return;
            try { music.Volume = musicVolume; }
            catch (Exception e) when (IsDeviceFault(e)) { DeviceLost(e); }
        }
    }

    public bool MusicPaused
    {
        get => musicPaused;
        set
        {
            musicPaused = value;
            if (music == null || silent) return;
            try
            {
                if (value && music.State == SoundState.Playing) music.Pause();
                else if (!value && music.State == SoundState.Paused) music.Resume();
            }
            catch (Exception e) when (IsDeviceFault(e)) { DeviceLost(e); }
        }
    }

    /// <summary>Effects playing at this moment, all voices counted (tests check the cap).</summary>
    public int PlayingVoices(string name)
    {
        Update();
        if (!effects.TryGetValue(name, out var e)) return 0;
        int n = 0;
        foreach (var v in e.Voices) if (v.State == SoundState.Playing) n++;
        return n;
    }

    /// <summary>Whether the music is playing, held or stopped, as the device has it.</summary>
    public SoundState MusicState => music?.State ?? SoundState.Stopped;

    /// <summary>Waits (off the game thread, for tests and tools) until every sound asked for is read.</summary>
    public void WaitUntilRead() => reading.Wait();

    public void Load(IReadOnlyList<SoundAsset> assets)
    {
        if (silent) return;
        var fresh = assets.Where(a => requested.Add(a.Name)).ToList();
        if (fresh.Count == 0) return;
        Interlocked.Add(ref unread, fresh.Count);
        // One reader at a time, in the order asked: a second request waits behind the first.
        reading = reading.ContinueWith(_ => Read(fresh), TaskScheduler.Default);
    }

    void Read(List<SoundAsset> assets)
    {
        foreach (var asset in assets)
        {
            if (silent) { Interlocked.Exchange(ref unread, 0); return; }
            try
            {
                var pcm = PcmSound.Read(asset.Path);
                var sound = new SoundEffect(pcm.Samples, pcm.SampleRate, pcm.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                var voices = new SoundEffectInstance[asset.IsMusic ? 1 : Math.Max(1, asset.Voices)];
                for (int i = 0; i < voices.Length; i++) voices[i] = sound.CreateInstance();
                if (asset.IsMusic) voices[0].IsLooped = true;
                ready.Enqueue(new Loaded(asset, sound, voices));
            }
            catch (Exception e) when (IsNoDevice(e))
            {
                silent = true;
                Interlocked.Exchange(ref unread, 0);
                say(NoDeviceLine);
                return;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
            {
                // A sound file missing or damaged costs that sound only.
                Console.Error.WriteLine("the sound " + asset.Name + " could not be read: " + e.Message);
            }
            finally { if (!silent) Interlocked.Decrement(ref unread); }
        }
    }

    /// <summary>MonoGame's word for a missing device, however deep it comes (a type that failed to start wraps it).</summary>
    static bool IsNoDevice(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is NoAudioHardwareException or DllNotFoundException) return true;
        return false;
    }

    public bool Loading => Volatile.Read(ref unread) > 0 || !ready.IsEmpty;

    public void Update()
    {
        while (ready.TryDequeue(out var loaded))
        {
            if (loaded.Asset.IsMusic) tracks[loaded.Asset.Name] = loaded.Voices[0];
            else effects[loaded.Asset.Name] = new Effect(loaded.Sound, loaded.Voices);
            if (loaded.Asset.Name == wantedMusic) StartMusic(loaded.Asset.Name);
        }
    }

    public void PlayEffect(string name, float volume, float pitch)
    {
        if (EffectsVolume <= 0 || silent || !effects.TryGetValue(name, out var e)) return;
        var voice = e.Voices[e.Ring.Take()];
        try
        {
            // The voice that started first gives way: a burst of taps never stacks into noise.
            if (voice.State != SoundState.Stopped) voice.Stop();
            voice.Volume = Math.Clamp(volume * EffectsVolume, 0f, 1f);
            voice.Pitch = Math.Clamp(pitch, -1f, 1f);
            voice.Play();
        }
        catch (Exception x) when (IsDeviceFault(x)) { DeviceLost(x); }
    }

    public void PlayMusic(string name)
    {
        Update();
        wantedMusic = name;
        if (tracks.ContainsKey(name)) StartMusic(name);
    }

    void StartMusic(string name)
    {
        if (silent) return;
        try
        {
            music?.Stop();
            music = tracks[name];
            music.Volume = musicVolume;
            music.Play();
            if (musicPaused) music.Pause();
        }
        catch (Exception e) when (IsDeviceFault(e)) { DeviceLost(e); }
    }

    public void StopMusic()
    {
        wantedMusic = null;
        try { if (!silent) music?.Stop(); }
        catch (Exception e) when (IsDeviceFault(e)) { DeviceLost(e); }
        music = null;
    }

    /// <summary>What the device may throw once the game runs (a driver gone, no source left): never the game's business.</summary>
    static bool IsDeviceFault(Exception e) => e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or DllNotFoundException;

    /// <summary>The device failed while playing: the game goes on silent, saying so once.</summary>
    void DeviceLost(Exception e)
    {
        if (silent) return;
        silent = true;
        say(NoDeviceLine + " (" + e.Message + ")");
    }
}
