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

        // The start-up in the exit report, in the order the game relies on: its first request goes out only
        // once the built-in server listens, and the hub is drawn after the reply.
        var stages = StagesOf(run.Output);
        string[] inOrder = ["main", "window_made", "first_frame", "scene_built", "ready"];
        for (int i = 1; i < inOrder.Length; i++) Assert.True(stages[inOrder[i - 1]] <= stages[inOrder[i]], string.Join(" ", stages));
        Assert.True(stages["server_listening"] <= stages["server_started"] && stages["server_started"] <= stages["request_sent"], string.Join(" ", stages));
        Assert.True(stages["request_sent"] <= stages["server_request_in"] && stages["server_request_in"] <= stages["first_reply"], string.Join(" ", stages));
        Assert.True(stages["first_reply"] <= stages["ready"], string.Join(" ", stages));
    }

    [Fact]
    public async Task A_built_in_server_that_cannot_start_says_so_and_the_run_fails()
    {
        // Its port is taken: the server cannot listen, and the game tells the player as a lost connection.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var run = await TimedRunAsync(new Dictionary<string, string> { ["YUMLIRA_Port"] = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) });

        Assert.True(run.ExitCode == TimedRunVerdict.NotLoaded, run.Output);
        Assert.Contains("the built-in server did not start: ", run.Output);
        Assert.Contains("the game did not load: the built-in server did not start", run.Output);
        Assert.True(run.ScreenshotBytes > 0, "no screenshot of the failed start");
        Assert.True(run.Hub?["connectionLost"]?.GetValue<bool>(), run.Output);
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
    static Task<Run> TimedRunAsync(params string[] extra) => TimedRunAsync(new Dictionary<string, string>(), extra);

    /// <summary>The exit report's start-up stages: seconds from the process start by name.</summary>
    static Dictionary<string, double> StagesOf(string output)
    {
        var report = Regex.Match(output, "^report: (.*)$", RegexOptions.Multiline);
        Assert.True(report.Success, "no exit report in:\n" + output);
        return Regex.Matches(report.Groups[1].Value, @"(\w+)_s=(-?[0-9.]+)")
            .ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    static async Task<Run> TimedRunAsync(Dictionary<string, string> environment, params string[] extra)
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
            foreach (var (name, value) in environment) start.Environment[name] = value;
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
