using System.Globalization;
using System.Text;
using Yumlira.Engine;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// When the game dies of a fault, a report for the player to send: the fault, the game's version
/// and the last lines of its log, in "crash-TIME.log" under the state folder. The newest ten are
/// kept; the next start says where the newest one is.
/// </summary>
public sealed class CrashLog
{
    public const int Kept = 10;
    const string NoteFile = "last-crash";
    readonly string folder;
    readonly Func<DateTime> now;

    public CrashLog(string folder, Func<DateTime>? now = null)
    {
        this.folder = folder;
        this.now = now ?? (() => DateTime.UtcNow);
    }

    /// <summary>Writes the report; returns its path, or null when it could not be written (the fault is then only on the console).</summary>
    public string? Write(Exception fault, string version, IReadOnlyList<string> lastLines)
    {
        try
        {
            // The log's last lines can name the player's device: the reports are the player's alone.
            PrivateFiles.CreateFolder(folder);
            var stamp = now().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, "crash-" + stamp + ".log");
            var text = new StringBuilder()
                .Append("Yumlira Cooking ").AppendLine(version)
                .Append("at ").AppendLine(now().ToString("u", CultureInfo.InvariantCulture))
                .Append(".NET ").Append(Environment.Version).Append(", ").AppendLine(System.Runtime.InteropServices.RuntimeInformation.OSDescription)
                .AppendLine()
                .AppendLine(fault.ToString())
                .AppendLine()
                .Append("last ").Append(lastLines.Count).AppendLine(" log lines:");
            foreach (var line in lastLines) text.AppendLine(line);
            // Whole or not at all: the next start never points at half a report.
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text.ToString()), PrivateFiles.UserOnlyFile);
            AtomicFile.WriteAllBytes(Path.Combine(folder, NoteFile), Encoding.UTF8.GetBytes(path), PrivateFiles.UserOnlyFile);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("the crash report could not be written to " + folder + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Only the newest reports stay: their names sort by time.</summary>
    void Prune()
    {
        var reports = Directory.GetFiles(folder, "crash-*.log").OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToList();
        foreach (var old in reports.Skip(Kept))
        {
            try { File.Delete(old); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The report the last run left, said once (the note goes), or null.</summary>
    public string? TakeLastReport()
    {
        var note = Path.Combine(folder, NoteFile);
        try
        {
            if (!File.Exists(note)) return null;
            var path = File.ReadAllText(note).Trim();
            File.Delete(note);
            return File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes a report for any fault that would end the process, on any thread.</summary>
    public void Watch()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception fault) return;
            var path = Write(fault, AppVersion.Text, DebugLog.RecentLines());
            if (path != null) Console.Error.WriteLine("the game stopped on a fault; its report is in " + path);
        };
    }
}
