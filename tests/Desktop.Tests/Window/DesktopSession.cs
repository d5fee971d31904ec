using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Yumlira.Desktop.Tests.Window;

/// <summary>
/// A throwaway X desktop for the window's tests: Xvfb with a window manager (openbox, so full
/// screen and sizes behave as on a player's desktop), and the X tools to look at and drive the
/// game's window. Where a tool is missing the test is skipped, unless YUMLIRA_TEST_DISPLAY is
/// "required" (CI installs them), where it fails.
/// </summary>
public sealed partial class DesktopSession : IDisposable
{
    public const int ScreenWidth = 1000, ScreenHeight = 900;
    static readonly string[] Tools = ["Xvfb", "openbox", "xdotool", "xprop"];

    readonly Process xvfb, windowManager;
    readonly List<Process> games = new();
    readonly Dictionary<Process, System.Collections.Concurrent.ConcurrentQueue<string>> outputs = new();

    /// <summary>What the game wrote so far, for a failure's message.</summary>
    public string Output(Process game) => string.Join("\n", outputs[game]);
    readonly DirectoryInfo home = Directory.CreateTempSubdirectory("yumlira-desktop-");
    public string Display { get; }

    public static DesktopSession Start()
    {
        var missing = Tools.Where(t => Which(t) == null).ToList();
        if (missing.Count > 0)
        {
            var why = "no " + string.Join(", ", missing) + " on this machine (Debian packages xvfb, openbox, xdotool, x11-utils)";
            if (Environment.GetEnvironmentVariable("YUMLIRA_TEST_DISPLAY") == "required") Assert.Fail(why + ", and YUMLIRA_TEST_DISPLAY=required");
            Assert.Skip(why);
        }
        return new DesktopSession();
    }

    DesktopSession()
    {
        // Xvfb picks a free display itself and writes its number once it is ready.
        xvfb = Process.Start(new ProcessStartInfo(Which("Xvfb")!, ["-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp"])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var number = xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start: " + xvfb.StandardError.ReadToEnd());
        Display = ":" + number.Trim();
        windowManager = Process.Start(Info(Which("openbox")!, ["--sm-disable"]))!;
        // The window manager is up once it owns the screen's manager selection.
        Until(() => Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id"), "openbox to manage the screen");
    }

    ProcessStartInfo Info(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = Display;
        return info;
    }

    /// <summary>Starts the game's window on this desktop, as a new player of its own (settings and data in this session's folder).</summary>
    public Process StartGame(params string[] args)
    {
        var info = Info("dotnet", [Path.Combine(AppContext.BaseDirectory, "Yumlira.dll"), .. args]);
        foreach (var (name, sub) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CONFIG_HOME", "config"), ("XDG_CACHE_HOME", "cache"), ("XDG_STATE_HOME", "state") })
            info.Environment[name] = Path.Combine(home.FullName, sub);
        var game = new Process { StartInfo = info };
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) output.Enqueue(e.Data); };
        game.Start();
        games.Add(game);
        outputs[game] = output;
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    public string SettingsFile => Path.Combine(home.FullName, "config", "yumlira", "settings.json");

    /// <summary>The game's window, found by its class, once it shows.</summary>
    public string GameWindow()
    {
        string id = "";
        Until(() => (id = Run("xdotool", "search", "--onlyvisible", "--class", "yumlira").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "") != "", "the game's window");
        return id;
    }

    public (int Width, int Height) Size(string window)
    {
        var m = SizeLine().Match(Run("xdotool", "getwindowgeometry", window));
        return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : (0, 0);
    }

    public (int X, int Y) Position(string window)
    {
        var m = PositionLine().Match(Run("xdotool", "getwindowgeometry", window));
        return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : (int.MinValue, int.MinValue);
    }

    /// <summary>Waits until the window is wholly on the screen, give or take the window manager's frame.</summary>
    public void UntilOnScreen(string window, int frame = 8) =>
        Until(() => Position(window) is var (x, y) && Size(window) is var (w, h)
                    && x >= -frame && y >= -frame && x + w <= ScreenWidth + frame && y + h <= ScreenHeight + frame,
              $"the window to be on the screen (it is at {Position(window)}, {Size(window)})");

    /// <summary>Waits until the window has a size (the window manager and the game answer in their own time).</summary>
    public void UntilSize(string window, int width, int height) =>
        Until(() => Size(window) == (width, height), $"the window to be {width}x{height} (it is {Size(window)})");

    /// <summary>Asks the game to close as its close button would (SIGTERM), waits for it, and checks it closed cleanly.</summary>
    public void Close(Process game)
    {
        Process.Start("kill", ["-TERM", game.Id.ToString()])!.WaitForExit();
        bool exited = game.WaitForExit(60_000);
        if (!exited) game.Kill();
        else game.WaitForExit(); // the last output lines
        Assert.True(exited && game.ExitCode == 0, (exited ? "exit code " + game.ExitCode : "no exit within 60 s of SIGTERM") + ":\n" + Output(game));
    }

    public string Run(string tool, params string[] args)
    {
        using var p = Process.Start(Info(Which(tool) ?? tool, args))!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Waits on the wall clock for another process (a window to appear, a size to be applied); never for game time.</summary>
    static void Until(Func<bool> condition, string what, int seconds = 60)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail("waited " + seconds + " s for " + what);
            Thread.Sleep(100);
        }
    }

    static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        foreach (var p in games.Concat([windowManager, xvfb]))
        {
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { home.Delete(recursive: true); } catch (IOException) { }
    }

    [GeneratedRegex(@"Geometry: (\d+)x(\d+)")]
    private static partial Regex SizeLine();

    [GeneratedRegex(@"Position: (-?\d+),(-?\d+)")]
    private static partial Regex PositionLine();
}
