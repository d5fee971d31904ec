using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Yumlira.Desktop.Tests.Platform.Audio;

namespace Yumlira.Desktop.Tests;

/// <summary>
/// The real window under a window manager (openbox, on a throwaway X display), minimised and
/// restored with xdotool while OpenAL Soft's wave driver records the mix: the music fades out and
/// holds while the window is minimised, and comes back on restore. Where Xvfb, openbox or xdotool
/// is missing the test reports as skipped; YUMLIRA_TEST_WINDOW_MANAGER=required (set by .ci/run,
/// which installs them) makes that a failure.
/// </summary>
public class MinimisedMusicTests
{
    static readonly string[] Tools = ["Xvfb", "openbox", "xdotool"];

    static string? Find(string tool) => new[] { "/usr/bin/", "/bin/" }.Select(d => d + tool).FirstOrDefault(File.Exists);

    [Fact]
    public async Task Minimising_the_window_fades_the_music_out_and_restoring_it_brings_the_music_back()
    {
        var missing = Tools.Where(t => Find(t) == null).ToList();
        if (missing.Count > 0)
        {
            var why = "not on this machine: " + string.Join(", ", missing) + " (Debian packages xvfb, openbox, xdotool)";
            if (Environment.GetEnvironmentVariable("YUMLIRA_TEST_WINDOW_MANAGER") == "required") Assert.Fail(why);
            Assert.Skip(why);
        }
        var ct = TestContext.Current.CancellationToken;
        var folder = Directory.CreateTempSubdirectory("yumlira-minimise-");
        var started = new List<Process>();
        try
        {
            var capture = Path.Combine(folder.FullName, "mix.wav");
            var conf = Path.Combine(folder.FullName, "alsoft.conf");
            File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={capture}\n");
            var config = Directory.CreateDirectory(Path.Combine(folder.FullName, "config", "yumlira"));
            File.WriteAllText(Path.Combine(config.FullName, "settings.json"), """{"soundEffects": 0}""");   // the music alone

            // Xvfb picks a free display and writes its number on its output.
            var xvfb = Start(Find("Xvfb")!, ["-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp"], new(), started);
            var display = ":" + (await xvfb.StandardOutput.ReadLineAsync(ct))!.Trim();
            Start(Find("openbox")!, [], new() { ["DISPLAY"] = display }, started).BeginOutputReadLine();

            var clock = Stopwatch.StartNew();
            var game = Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "Yumlira.dll"), "--exit-after", "13"], new()
            {
                ["DISPLAY"] = display, ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave",
                ["XDG_DATA_HOME"] = Path.Combine(folder.FullName, "data"), ["XDG_CONFIG_HOME"] = config.Parent!.FullName,
            }, started);
            var output = new System.Text.StringBuilder();
            var sceneShown = new TaskCompletionSource<double>();
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (output) output.AppendLine(e.Data);
                var m = Regex.Match(e.Data, @"^first frame of the scene: ([0-9.]+) s after process start");
                if (m.Success) sceneShown.TrySetResult(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            };
            game.BeginOutputReadLine();
            // The capture begins as the scene asks for its sounds, with its first frame.
            double sceneAt = await sceneShown.Task.WaitAsync(TimeSpan.FromSeconds(60), ct);

            // Real seconds of a real process: the window is a program of its own, not a stepped host.
            await Task.Delay(TimeSpan.FromSeconds(4), ct);
            await Xdotool(display, ["search", "--sync", "--name", "Yumlira Cooking", "windowminimize"], ct);
            double minimised = clock.Elapsed.TotalSeconds - sceneAt;
            await Task.Delay(TimeSpan.FromSeconds(4), ct);
            await Xdotool(display, ["search", "--name", "Yumlira Cooking", "windowactivate"], ct);
            double restored = clock.Elapsed.TotalSeconds - sceneAt;
            await game.WaitForExitAsync(ct);
            string log;
            lock (output) log = $"minimised at {minimised:F2} s, restored at {restored:F2} s of the capture\n{output}";
            Assert.True(game.ExitCode == 0, log);

            var mix = WaveCapture.Read(capture);
            Assert.True(mix.Peak(minimised - 2.0, minimised - 0.4) > 0.005, $"no music before minimising (peak {mix.Peak(minimised - 2.0, minimised - 0.4)})\n{log}");
            Assert.True(mix.Peak(minimised + 1.0, restored - 0.3) < 1e-4, $"music while minimised (peak {mix.Peak(minimised + 1.0, restored - 0.3)})\n{log}");
            Assert.True(mix.Peak(restored + 1.3, restored + 3.0) > 0.005, $"no music after restoring (peak {mix.Peak(restored + 1.3, restored + 3.0)})\n{log}");
        }
        finally
        {
            foreach (var p in Enumerable.Reverse(started))
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            folder.Delete(recursive: true);
        }
    }

    static Process Start(string file, string[] args, Dictionary<string, string> environment, List<Process> started)
    {
        var start = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in environment) start.Environment[k] = v;
        var p = Process.Start(start)!;
        started.Add(p);
        // What the helpers write is not read, but it must never fill a pipe and stall them.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    static async Task Xdotool(string display, string[] args, CancellationToken ct)
    {
        using var p = Process.Start(new ProcessStartInfo(Find("xdotool")!, args) { Environment = { ["DISPLAY"] = display }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        await p.WaitForExitAsync(ct).WaitAsync(TimeSpan.FromSeconds(20), ct);
    }
}
