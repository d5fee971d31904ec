using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Yumlira.Desktop.Tests.Support;

namespace Yumlira.Desktop.Tests;

/// <summary>
/// The real window under a throwaway X display: the start-up fade's colour is on the screen
/// before the game is loaded, and the game's own screen follows it; a timed run in which the
/// game never loads fails.
/// </summary>
public class WindowStartTests
{
    [Fact]
    public async Task Splash_frame_comes_before_the_scene_and_the_scene_follows()
    {
        var run = await TimedRunAsync();

        Assert.True(run.ExitCode == 0, run.Output);
        double splash = SecondsOf(run.Output, "first frame"), scene = SecondsOf(run.Output, "first frame of the scene");
        Assert.True(splash < scene, $"splash at {splash} s, scene at {scene} s:\n{run.Output}");
        Assert.True(run.ScreenshotBytes > 0, "the scene drew no screenshot");
        Assert.True(run.Hub?["loaded"]?.GetValue<bool>() == true, run.Output);
        Assert.Matches("^[0-9]+$", run.Hub?["coins"]?.GetValue<string>() ?? "");
    }

    [Fact]
    public async Task A_timed_run_whose_server_cannot_be_reached_fails_and_says_why()
    {
        var run = await TimedRunAsync("--server", "http://127.0.0.1:9");

        Assert.True(run.ExitCode == TimedRunVerdict.NotLoaded, run.Output);
        Assert.Contains("the game did not load: the connection-lost panel is showing", run.Output);
        Assert.True(run.ScreenshotBytes > 0, "no screenshot of the failed start");
        Assert.False(run.Hub?["loaded"]?.GetValue<bool>(), run.Output);
        Assert.True(run.Hub?["connectionLost"]?.GetValue<bool>(), run.Output);
    }

    sealed record Run(int ExitCode, string Output, long ScreenshotBytes, JsonNode? Hub);

    /// <summary>A small window for two seconds, a new player (settings and the built-in server's database in a throwaway folder).</summary>
    static async Task<Run> TimedRunAsync(params string[] extra)
    {
        MachineTool.Find(MachineTool.Display, "no Xvfb on this machine (Debian package xvfb)", "/usr/bin/Xvfb", "/bin/Xvfb");
        var folder = Directory.CreateTempSubdirectory("yumlira-window-");
        try
        {
            var shot = Path.Combine(folder.FullName, "shot.png");
            using var display = new ThrowawayDisplay("800x800x24");
            var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Yumlira.dll"),
                "--size", "360x540", "--exit-after", "2", "--screenshot", shot, .. extra])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = display.Name;
            start.Environment["XDG_DATA_HOME"] = Path.Combine(folder.FullName, "data");
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder.FullName, "config");
            start.Environment["ALSOFT_DRIVERS"] = "null";   // silent with real timing: no sound card, no ALSA noise
            using var window = Process.Start(start)!;
            var stderr = window.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            var output = await window.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            await window.WaitForExitAsync(TestContext.Current.CancellationToken);
            var readout = TimedRunVerdict.ReadoutPath(shot);
            return new Run(window.ExitCode, output + await stderr, File.Exists(shot) ? new FileInfo(shot).Length : 0,
                File.Exists(readout) ? JsonNode.Parse(await File.ReadAllTextAsync(readout, TestContext.Current.CancellationToken)) : null);
        }
        finally { folder.Delete(recursive: true); }
    }

    static double SecondsOf(string output, string line)
    {
        var m = Regex.Match(output, "^" + Regex.Escape(line) + @": ([0-9.]+) s after process start", RegexOptions.Multiline);
        Assert.True(m.Success, "no \"" + line + "\" line in:\n" + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
