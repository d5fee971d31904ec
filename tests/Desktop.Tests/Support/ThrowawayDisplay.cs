using System.Diagnostics;
using System.Text;

namespace Yumlira.Desktop.Tests;

/// <summary>
/// An X display of its own for one run of the window. Xvfb picks a free number itself and says it
/// once it is ready (-displayfd), so runs side by side never race for a number as `xvfb-run -a`
/// does, and the game's exit code is its own, not the wrapper's.
/// </summary>
sealed class ThrowawayDisplay : IDisposable
{
    public static string? Xvfb => new[] { "/usr/bin/Xvfb", "/bin/Xvfb" }.FirstOrDefault(File.Exists);

    readonly Process xvfb;
    readonly StringBuilder said = new();

    /// <summary>The DISPLAY value of the new screen.</summary>
    public string Name { get; }

    public ThrowawayDisplay(string screen)
    {
        xvfb = Process.Start(new ProcessStartInfo(Xvfb ?? "Xvfb", ["-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp"])
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        xvfb.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) said.AppendLine(e.Data); };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            xvfb.WaitForExit(5000);
            lock (said) throw new InvalidOperationException("Xvfb did not start: " + said);
        }
        Name = ":" + number.Trim();
    }

    public void Dispose()
    {
        try
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
