using System.Globalization;
using System.Text.RegularExpressions;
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
            // Through the new player's welcome, a tab, the settings, the effects switch, then four tabs more.
            string[] after = [Tabs + "commands", Tabs + "challenges", Tabs + "cookbook", Tabs + "machineslot"];
            string[] taps = [Intro + "intro0/next", Intro + "topClose", Tabs + "upgrades", "main/hub/options", EffectsToggle, .. after];
            var run = await WindowRun.StartAsync(folder, ["--size", "720x1400", .. taps.SelectMany(t => new[] { "--tap", t }), "--exit-after", "12"],
                new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" },
                settingsJson: """{"music": 0}""");
            Assert.True(run.ExitCode == 0, run.ToString());
            var at = TapTimes(run.Output);
            Assert.True(taps.All(at.ContainsKey), "not every tap came before the exit\n" + run);

            // The capture starts as the game asks for its sounds, with its first frame, as the taps' clock does.
            var mix = WaveCapture.Read(capture);
            double tab = at[Tabs + "upgrades"];
            // The tab's tap and slide; the music is off, so nothing else sounds there.
            Assert.True(mix.Peak(tab - 0.3, tab + 0.8) > 0.02, $"peak {mix.Peak(tab - 0.3, tab + 0.8)} where the tab was tapped at {tab} s\n{run}");
            // The tabs tapped after the effects went off are silence.
            foreach (var path in after)
            {
                double t = at[path];
                Assert.True(mix.Peak(t - 0.2, t + 0.6) < 1e-4, $"peak {mix.Peak(t - 0.2, t + 0.6)} at {path}, tapped at {t} s, after muting\n{run}");
            }
            Assert.Contains("\"soundEffects\": 0", File.ReadAllText(Path.Combine(folder.FullName, "config", "yumlira", "settings.json")));
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>When each scripted tap came, in seconds of the window's clock.</summary>
    static Dictionary<string, double> TapTimes(string output) =>
        Regex.Matches(output, @"^tapped (\S+) at ([0-9.]+) s$", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));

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
