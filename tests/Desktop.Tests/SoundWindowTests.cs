using Yumlira.Desktop.Platform.Audio;
using Yumlira.Desktop.Tests.Platform.Audio;

namespace Yumlira.Desktop.Tests;

/// <summary>
/// The real window's sound. OpenAL Soft's wave driver writes what the game plays into a file (no
/// sound card, no package needed); a machine with no sound device at all still runs the game.
/// </summary>
public class SoundWindowTests
{
    const string Tabs = "main/tabbar/buttons/";
    const string Intro = "main/popupHelp/popup/";
    const string EffectsToggle = "main/pages/settings/body/content/scroll/sections/sound/effects/toggle";

    [Fact]
    public async Task A_tab_tap_is_heard_in_the_mix_and_once_effects_are_muted_the_next_taps_are_silence()
    {
        var folder = Directory.CreateTempSubdirectory("yumlira-wave-");
        try
        {
            var capture = Path.Combine(folder.FullName, "mix.wav");
            var conf = Path.Combine(folder.FullName, "alsoft.conf");
            File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={capture}\n");
            // Scripted taps come 0.8 s apart from 1 s on: through the new player's welcome (1.0, 1.8), a tab (2.6),
            // the settings (3.4), the effects switch (4.2), then four tabs more (5.0 to 7.4).
            string[] taps = [Intro + "intro0/next", Intro + "topClose", Tabs + "upgrades", "main/hub/options", EffectsToggle,
                             Tabs + "commands", Tabs + "challenges", Tabs + "cookbook", Tabs + "machineslot"];
            var run = await WindowRun.StartAsync(folder, ["--size", "720x1400", .. taps.SelectMany(t => new[] { "--tap", t }), "--exit-after", "8.5"],
                new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" },
                settingsJson: """{"music": 0}""");
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.DoesNotContain("--tap: no view", run.Errors);

            var mix = WaveCapture.Read(capture);
            // The capture starts as the game asks for its sounds, with its first frame, as the taps' clock does.
            // The tab's tap and slide; the music is off, so nothing else sounds there.
            Assert.True(mix.Peak(2.3, 3.3) > 0.02, $"peak {mix.Peak(2.3, 3.3)} where the tab was tapped\n{run}");
            // The last tabs were tapped after the effects went off: the mix is silent where they were.
            double end = mix.Seconds;
            Assert.True(end > 8, $"{end:F2} s captured\n{run}");
            Assert.True(mix.Peak(end - 2.5, end) < 1e-4, $"peak {mix.Peak(end - 2.5, end)} after muting\n{run}");
            Assert.Contains("\"soundEffects\": 0", File.ReadAllText(Path.Combine(folder.FullName, "config", "yumlira", "settings.json")));
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public async Task With_no_sound_device_the_window_starts_draws_and_exits_cleanly_saying_so_once()
    {
        var folder = Directory.CreateTempSubdirectory("yumlira-nodevice-");
        try
        {
            var shot = Path.Combine(folder.FullName, "shot.png");
            // A driver list naming no driver that exists: OpenAL Soft finds no device, as on a machine without sound.
            var run = await WindowRun.StartAsync(folder, ["--size", "360x540", "--tap", Tabs + "upgrades", "--screenshot", shot, "--exit-after", "3"],
                new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver", ["ALSOFT_CONF"] = null });
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.True(new FileInfo(shot).Length > 0, "no screenshot\n" + run);
            var said = (run.Output + run.Errors).Split('\n').Count(l => l.Contains(DesktopSound.NoDeviceLine));
            Assert.True(said == 1, $"the no-device line came {said} times\n{run}");
            Assert.DoesNotContain("[exception]", run.Errors);
        }
        finally { folder.Delete(recursive: true); }
    }
}
