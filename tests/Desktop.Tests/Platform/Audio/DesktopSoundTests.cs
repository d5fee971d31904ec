/*
 * Drives DesktopSound on a device that keeps real playback state without a sound card. Each test
 * calls AudioDevice.RequireNullDriver before it makes a DesktopSound, because the driver has to be
 * chosen before the device opens. Files are then loaded, waited for with WaitUntilRead and taken
 * in by Update, and the outcome is read back through PlayingVoices and MusicState.
 */
using Microsoft.Xna.Framework.Audio;
using Yumlira.Desktop.Platform.Audio;
using Yumlira.Engine;

namespace Yumlira.Desktop.Tests.Platform.Audio;

/// <summary>The desktop's sound on OpenAL Soft's null driver: the shipped files read, voices capped, a bad file costing only itself.</summary>
public class DesktopSoundTests
{
    static string Sounds => Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds");

    static DesktopSound Loaded(params SoundAsset[] assets)
    {
        var sound = new DesktopSound(line => throw new Xunit.Sdk.XunitException("unexpected: " + line));
        sound.Load(assets);
        // Load can return while files are still being read, so the helper waits and then runs
        // Update before a test asks for a sound.
        sound.WaitUntilRead();
        sound.Update();
        return sound;
    }

    [Fact]
    public void Every_shipped_sound_is_read_and_a_burst_never_sounds_more_voices_than_its_cap()
    {
        AudioDevice.RequireNullDriver();
        var effects = Yumlira.Game.SoundCues.Effects(Sounds);
        var music = Yumlira.Game.SoundCues.Music(Sounds);
        var sound = Loaded([.. effects, .. music]);

        foreach (var e in effects)
        {
            sound.PlayEffect(e.Name, 0.5f, 0);
            Assert.Equal(1, sound.PlayingVoices(e.Name));
        }
        var tap = effects.Single(e => e.Name == "tap");
        // One tap already sounds from the loop above. With a cap of 2, say, six more requests
        // follow and the count must still be 2. It is read straight away, since voices end by
        // themselves in real time.
        for (int i = 0; i < tap.Voices * 3; i++) sound.PlayEffect("tap", 0.5f, 0.05f * i);
        Assert.Equal(tap.Voices, sound.PlayingVoices("tap"));

        sound.PlayMusic(Yumlira.Game.SoundCues.HubMusic);
        Assert.Equal(SoundState.Playing, sound.MusicState);
        sound.MusicPaused = true;
        Assert.Equal(SoundState.Paused, sound.MusicState);
        sound.MusicPaused = false;
        Assert.Equal(SoundState.Playing, sound.MusicState);
        sound.StopMusic();
        Assert.Equal(SoundState.Stopped, sound.MusicState);
    }

    [Fact]
    public void Music_asked_for_while_it_is_still_being_read_starts_once_read_and_held_if_the_window_is_minimised()
    {
        AudioDevice.RequireNullDriver();
        var sound = new DesktopSound();
        sound.Load(Yumlira.Game.SoundCues.Music(Sounds));
        // Paused is set before any music exists, so the flag has to be remembered and applied when
        // the track finally starts.
        sound.MusicPaused = true;
        sound.PlayMusic(Yumlira.Game.SoundCues.HubMusic);
        sound.WaitUntilRead();
        sound.Update();
        Assert.Equal(SoundState.Paused, sound.MusicState);
        sound.MusicPaused = false;
        Assert.Equal(SoundState.Playing, sound.MusicState);
        sound.StopMusic();
    }

    [Fact]
    public void A_missing_or_damaged_file_costs_that_sound_only_and_a_silent_level_plays_nothing()
    {
        AudioDevice.RequireNullDriver();
        var folder = Directory.CreateTempSubdirectory("yumlira-sound-");
        try
        {
            // The header announces 16 more bytes but only 8 follow, with neither a format nor a
            // data chunk among them.
            File.WriteAllBytes(Path.Combine(folder.FullName, "bad.wav"), "RIFF\x10\0\0\0WAVEjunk"u8.ToArray());
            File.WriteAllBytes(Path.Combine(folder.FullName, "bad.ogg"), [1, 2, 3, 4, 5]);
            var sound = Loaded(
                new SoundAsset("missing", Path.Combine(folder.FullName, "missing.wav")),
                new SoundAsset("bad", Path.Combine(folder.FullName, "bad.wav")),
                new SoundAsset("badMusic", Path.Combine(folder.FullName, "bad.ogg"), IsMusic: true),
                new SoundAsset("tap", Path.Combine(Sounds, "tap.wav"), 2));
            // Asking for a sound that failed to load must neither throw nor take up a voice.
            sound.PlayEffect("bad", 1, 0);
            sound.PlayMusic("badMusic");
            Assert.Equal(0, sound.PlayingVoices("bad"));
            sound.PlayEffect("tap", 1, 0);
            Assert.Equal(1, sound.PlayingVoices("tap"));

            // The cap for this tap is 2, so one voice is still free: a count that stays at 1 shows
            // that the zero volume, not the cap, held the new taps back.
            sound.EffectsVolume = 0;
            sound.PlayEffect("tap", 1, 0);
            sound.PlayEffect("tap", 1, 0);
            Assert.Equal(1, sound.PlayingVoices("tap"));   // the one already ringing, nothing new
        }
        finally { folder.Delete(recursive: true); }
    }
}
