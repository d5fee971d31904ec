/*
 * Drives the sound card of the settings page and checks three results of a change: what is heard,
 * what is stored and what is loaded. Most checks tap the card's controls through OpenSettings and
 * TapControl, after which the director's settings, the recorded volumes and the settings store
 * must agree. A MemorySettings handed to SoundGame stands for the stored file, so a second game on
 * the same object shows what survives a restart. The last test reads a real file without a game.
 */
using Yumlira.Engine;

namespace Yumlira.Game.Tests.Sound;

/// <summary>The sound controls of the settings page: applied at once, kept in the settings, and a muted kind never loaded.</summary>
public class SoundSettingsTests
{
    const string Card = "main/pages/settings/body/content/scroll/sections/sound";
    const string Effects = Card + "/effects", Music = Card + "/music";

    /// <summary>Opens the settings page, headed by the sound card.</summary>
    static void OpenSettings(SoundGame g)
    {
        // The page must have come in before its controls are tapped, hence the half second.
        g.Host.Tap("main/hub/options");
        g.Host.Step(0.5f);
    }

    static void TapControl(SoundGame g, string row, string control) => g.Host.Tap(row + "/" + control);

    [Fact]
    public void Muted_effects_play_nothing_and_the_music_goes_on()
    {
        var g = new SoundGame();
        OpenSettings(g);
        TapControl(g, Effects, "toggle");
        Assert.False(g.Director.settings.EffectsOn);
        Assert.Equal("Off", g.Host.TextOf(Effects + "/toggle/label"));
        Assert.Equal(0, g.Sound.EffectsVolume);

        // The whole spin runs inside the action, so the tab, the tap, the reels and the coins are
        // all covered by the empty list.
        var heard = g.Heard(() =>
        {
            g.ShowTab("machineslot");
            g.AnswerSpins("coins", ",\"coins\":5");
            g.Host.Tap(SoundGame.Play);
            g.Host.StepUntil(() => !MachineSlotController.current.isPlaying, 15f);
        }, 2f);
        Assert.Empty(heard);
        Assert.True(g.Sound.MusicAudible);
    }

    [Fact]
    public void A_volume_step_is_heard_at_once_and_kept_for_the_next_start()
    {
        var settings = new MemorySettings();
        var g = new SoundGame(settings);
        OpenSettings(g);
        // The volumes move in steps of ten from 80 for effects and 60 for music: two steps down
        // give 60, one step up gives 70.
        TapControl(g, Effects, "down");
        TapControl(g, Effects, "down");
        TapControl(g, Music, "up");
        Assert.Equal(0.6f, g.Sound.EffectsVolume, 3);
        // The last effect is the tap on the music's own control, so it already plays at the new
        // effects volume: the cue's volume times 0.6.
        var tap = g.Sound.Effects[^1];
        Assert.Equal(SoundCues.Of(GameEvent.ButtonTap).Volume * 0.6f, tap.Volume, 3);
        // The music reaches its new level after a moment, while the effects volume was checked
        // without waiting.
        g.Host.Step(1f);
        Assert.Equal(0.7f, g.Sound.MusicVolume, 3);
        // Stored as whole percentages, not as the fractions the player uses.
        Assert.Equal(60, settings.GetInt(SoundSettings.EffectsVolumeKey));
        Assert.Equal(70, settings.GetInt(SoundSettings.MusicVolumeKey));

        // The game starts again on the same settings file.
        var again = new SoundGame(settings);
        again.Host.Step(1f);
        Assert.Equal(0.6f, again.Sound.EffectsVolume, 3);
        Assert.Equal(0.7f, again.Sound.MusicVolume, 3);
        OpenSettings(again);
        Assert.Equal("60%", again.Host.TextOf(Effects + "/value"));
    }

    [Fact]
    public void Volumes_stop_at_nothing_and_at_full()
    {
        var g = new SoundGame();
        OpenSettings(g);
        // Twelve steps are more than the range needs: music is full after four and effects are at
        // nothing after eight, so the rest must leave the value at its end.
        for (int i = 0; i < 12; i++) g.Host.RunOnGameThread(g.Host.Find(Card)!.Get<SoundSettingsPanel>()!.MusicUp);
        Assert.Equal(100, g.Director.settings.MusicVolume);
        for (int i = 0; i < 12; i++) g.Host.RunOnGameThread(g.Host.Find(Card)!.Get<SoundSettingsPanel>()!.EffectsDown);
        Assert.Equal(0, g.Director.settings.EffectsVolume);
        // Effects are still switched on here, but at volume 0 a tap is not played at all.
        Assert.Empty(g.Heard(() => g.Host.Tap(g.Scene.TabPath("upgrades")), 0.5f));
    }

    [Fact]
    public void A_game_started_muted_loads_no_sound_until_a_kind_is_switched_on()
    {
        var settings = new MemorySettings();
        // Stored before the game is built, because the choice has to be known when the first
        // sounds would be asked for.
        settings.SetInt(SoundSettings.EffectsOnKey, 0);
        settings.SetInt(SoundSettings.MusicOnKey, 0);
        var g = new SoundGame(settings);
        g.Host.Tap(g.Scene.TabPath("upgrades"));
        g.Host.Step(1f);
        Assert.Empty(g.Sound.LoadRequests);
        Assert.Null(g.Sound.Music);
        Assert.Empty(g.Sound.Effects);

        OpenSettings(g);
        TapControl(g, Music, "toggle");
        // The list is exact: switching the music on loads the music alone, and the muted effects
        // stay unloaded.
        Assert.Equal([SoundCues.HubMusic], g.Sound.LoadRequests);
        Assert.Equal(SoundCues.HubMusic, g.Sound.Music);
        TapControl(g, Music, "toggle");
        Assert.Null(g.Sound.Music);
        Assert.Equal(0, settings.GetInt(SoundSettings.EffectsOnKey));   // effects still off, as stored
        Assert.Empty(g.Sound.Effects);
    }

    /// <summary>
    /// Volumes are held to 0 to 100 and brought to the nearest ten, so 999 reads as 100, -40 as 0,
    /// 44 as 40 and 55 as 60. Text where a number belongs, or a missing value, gives the default:
    /// on, 80 and 60. A 0 for the music switches it off.
    /// </summary>
    [Theory]
    [InlineData("""{"soundEffectsVolume": 999, "musicVolume": -40}""", true, 100, true, 0)]
    [InlineData("""{"soundEffectsVolume": 44, "musicVolume": 55}""", true, 40, true, 60)]
    [InlineData("""{"soundEffects": "off", "soundEffectsVolume": "loud", "music": 0}""", true, 80, false, 60)]
    [InlineData("""{}""", true, 80, true, 60)]
    public void A_damaged_or_hand_edited_value_reads_as_a_sound_choice(string file, bool effectsOn, int effects, bool musicOn, int music)
    {
        // A new temporary directory for each row keeps the rows from reading each other's file.
        var path = Path.Combine(Directory.CreateTempSubdirectory("yumlira-sound-").FullName, "settings.json");
        File.WriteAllText(path, file);
        var s = SoundSettings.Read(new JsonFileSettings(path));
        Assert.Equal((effectsOn, effects, musicOn, music), (s.EffectsOn, s.EffectsVolume, s.MusicOn, s.MusicVolume));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
