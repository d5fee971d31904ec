using System.Globalization;
using System.Text.RegularExpressions;

namespace Yumlira.Desktop.Tests.Rendering;

/// <summary>
/// The real window draws a frame over its still backdrop (the start-up fade's turning rays, the
/// machine under its spinning reels, the page under a reward display), with sliding pages moved
/// from their layers, or in part over the frame before, as a plain draw would: the window's layer
/// check draws each such frame again plainly and compares the pixels.
/// </summary>
public class StillBackdropWindowTests
{
    const string Intro = "main/popupHelp/popup/";

    const string Tabs = "main/tabbar/buttons/";

    /// <summary>
    /// The scene's taps after the introduction, how many frames it must at least have checked, and how
    /// many page layers its slides must at least have drawn. A loaded machine draws fewer frames of a
    /// timed slide (18 of six slides were seen at load 30), so the slides ask for one checked frame each.
    /// </summary>
    public static TheoryData<string, string[], int, int> Scenes => new()
    {
        { "a spin", [Tabs + "machineslot", "play"], 10, 0 },
        { "tab slides", [Tabs + "commands", Tabs + "cookbook", Tabs + "upgrades", Tabs + "cookbook", Tabs + "challenges", Tabs + "commands"], 6, 1 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public async Task Frames_drawn_over_layers_or_in_part_look_as_plain_draws_of_them(string scene, string[] steps, int leastFrames, int leastSlots)
    {
        var folder = Directory.CreateTempSubdirectory("yumlira-layers-");
        try
        {
            string[] taps = [Intro + "intro0/next", Intro + "intro1/next", Intro + "bottomClose", .. steps];
            var run = await WindowRun.StartAsync(folder, ["--size", "720x1080", .. taps.SelectMany(t => new[] { "--tap", t }), "--exit-after", "9"],
                new Dictionary<string, string?> { ["YUMLIRA_CHECK_LAYERS"] = "1" });
            Assert.True(run.ExitCode == 0, run.ToString());
            var m = Regex.Match(run.Output, @"^layer check: (\d+) frames drawn over layers or in part, (\d+) differ from a plain draw \(most (\d+) pixels", RegexOptions.Multiline);
            Assert.True(m.Success, run.ToString());
            int frames = Int(m, 1), differing = Int(m, 2), most = Int(m, 3);
            Assert.True(frames >= leastFrames, $"{scene}: only {frames} frames were drawn over layers or in part\n{run}");
            // A text line a pixel apart is within what the frames' fingerprints tell apart; a graphic
            // left out or drawn twice differs by thousands of pixels.
            Assert.True(most <= 720 * 1080 / 2000, $"{scene}: a frame differs in {most} pixels\n{run}");
            Assert.True(differing * 20 <= frames, $"{scene}: {differing} of {frames} frames differ\n{run}");
            // Each slide draws at most the two pages' layers, not one a frame.
            var slots = Regex.Match(run.Output, @" layer_slots_drawn=(\d+) ");
            Assert.True(slots.Success, run.ToString());
            int slides = steps.Count(s => s.StartsWith(Tabs, StringComparison.Ordinal));
            Assert.InRange(Int(slots, 1), leastSlots, 2 * slides);
        }
        finally { folder.Delete(recursive: true); }
    }

    static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
