#nullable enable

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Yumlira.Desktop.Tests;

/// <summary>
/// The real window under a throwaway X display: the start-up fade's colour is on the screen
/// before the game is loaded, and the game's own screen follows it.
/// </summary>
public class WindowStartTests
{
    static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    [Fact]
    public async Task Splash_frame_comes_before_the_scene_and_the_scene_follows()
    {
        if (XvfbRun == null) Assert.Skip("no xvfb-run on this machine (Debian package xvfb)");
        var folder = Directory.CreateTempSubdirectory("yumlira-window-");
        try
        {
            var shot = Path.Combine(folder.FullName, "shot.png");
            var start = new ProcessStartInfo(XvfbRun, ["-a", "-s", "-screen 0 800x800x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Yumlira.dll"),
                "--size", "360x540", "--exit-after", "2", "--screenshot", shot])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // A new player: settings and the built-in server's database in the throwaway folder.
            start.Environment["XDG_DATA_HOME"] = Path.Combine(folder.FullName, "data");
            start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder.FullName, "config");
            start.Environment["ALSOFT_DRIVERS"] = "null";   // silent with real timing: no sound card, no ALSA noise
            using var window = Process.Start(start)!;
            var stderr = window.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            var output = await window.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            await window.WaitForExitAsync(TestContext.Current.CancellationToken);
            Assert.True(window.ExitCode == 0, output + await stderr);

            double splash = SecondsOf(output, "first frame"), scene = SecondsOf(output, "first frame of the scene");
            Assert.True(splash < scene, $"splash at {splash} s, scene at {scene} s:\n{output}");
            Assert.True(new FileInfo(shot).Length > 0, "the scene drew no screenshot");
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
