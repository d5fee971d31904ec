using System.Diagnostics;

namespace Yumlira.Desktop.Tests;

/// <summary>
/// One run of the real game window under a throwaway X display, as a new player (settings and the
/// built-in server's database in a throwaway folder), with the settings file it should start from.
/// </summary>
sealed class WindowRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public string Errors { get; private init; } = "";

    public static async Task<WindowRun> StartAsync(DirectoryInfo folder, string[] args, IDictionary<string, string?> environment, string? settingsJson = null)
    {
        if (ThrowawayDisplay.Xvfb == null) Assert.Skip("no Xvfb on this machine (Debian package xvfb)");
        if (settingsJson != null)
        {
            var config = Directory.CreateDirectory(Path.Combine(folder.FullName, "config", "yumlira"));
            File.WriteAllText(Path.Combine(config.FullName, "settings.json"), settingsJson);
        }
        using var display = new ThrowawayDisplay("800x1500x24");
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Yumlira.dll"), .. args])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder.FullName, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder.FullName, "config");
        // Silent with real timing unless the test picks its own drivers: no test plays on a sound card or prints ALSA noise.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (key, value) in environment) start.Environment[key] = value;
        using var window = Process.Start(start)!;
        var ct = TestContext.Current.CancellationToken;
        var errors = window.StandardError.ReadToEndAsync(ct);
        var output = await window.StandardOutput.ReadToEndAsync(ct);
        await window.WaitForExitAsync(ct);
        return new WindowRun { ExitCode = window.ExitCode, Output = output, Errors = await errors };
    }

    public override string ToString() => $"exit {ExitCode}\n{Output}\n{Errors}";
}
