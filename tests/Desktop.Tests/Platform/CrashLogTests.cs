/*
 * Exercises CrashLog on a temporary folder: Write puts an exception, a version and recent log
 * lines into a file named after the time, and TakeLastReport gives the newest path back. Two tests
 * pass in a clock of their own, which makes file names and their order predictable. The others
 * cover file modes and a folder that cannot be created.
 */
using Yumlira.Desktop.Platform;

namespace Yumlira.Desktop.Tests.Platform;

/// <summary>A crash leaves a report with the fault, the version and the last log lines; ten at most are kept; the next start is told once.</summary>
public class CrashLogTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("yumlira-crash-");
    public void Dispose() => folder.Delete(recursive: true);

    static Exception Thrown()
    {
        // The exception is really thrown and caught because one that is only constructed has no
        // stack trace, and the report is searched for this method's name.
        try { throw new InvalidOperationException("the oven caught fire"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void A_report_holds_the_fault_the_version_and_the_last_lines_and_the_next_start_hears_of_it_once()
    {
        var log = new CrashLog(folder.FullName, () => new DateTime(2026, 12, 25, 14, 30, 5, DateTimeKind.Utc));
        var lines = Enumerable.Range(1, 200).Select(i => "line " + i).ToList();
        var path = log.Write(Thrown(), "1.2.3 (abcdef0)", lines);

        Assert.Equal(Path.Combine(folder.FullName, "crash-20261225-143005-000.log"), path);
        var text = File.ReadAllText(path!);
        Assert.Contains("Yumlira Cooking 1.2.3 (abcdef0)", text);
        Assert.Contains("System.InvalidOperationException: the oven caught fire", text);
        Assert.Contains(nameof(Thrown), text);     // the stack
        Assert.Contains("line 1\n", text.ReplaceLineEndings("\n"));
        Assert.Contains("line 200", text);

        Assert.Equal(path, log.TakeLastReport());
        Assert.Null(log.TakeLastReport());
    }

    [Fact]
    public void Only_the_newest_ten_reports_stay()
    {
        var t = new DateTime(2026, 12, 25, 0, 0, 0, DateTimeKind.Utc);
        var log = new CrashLog(folder.FullName, () => t);
        var written = new List<string>();
        // The log's clock reads the variable t, so moving t on by a minute gives each report a
        // later name.
        for (int i = 0; i < 13; i++) { t = t.AddMinutes(1); written.Add(log.Write(Thrown(), "1", [])!); }

        // The date and time in the names have a fixed width, so sorting by name is sorting by age.
        // Of 13 reports the first 3 must be gone.
        var left = Directory.GetFiles(folder.FullName, "crash-*.log").OrderBy(f => f).ToList();
        Assert.Equal(written.Skip(3), left);
        Assert.Equal(written[^1], log.TakeLastReport());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Reports_are_readable_by_the_player_alone()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("file modes are a Unix matter");
        var reports = Path.Combine(folder.FullName, "state", "yumlira");
        // Neither "state" nor "yumlira" exists yet, so Write has to create the folders as well as
        // the file.
        var path = new CrashLog(reports).Write(Thrown(), "1", ["device 0123456789abcdef"])!;

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(reports));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_loses_the_report_but_not_the_game()
    {
        var blocked = Path.Combine(folder.FullName, "file");
        // A plain file where a parent folder is needed makes creation fail whatever rights the
        // user running the tests has.
        File.WriteAllText(blocked, "");
        Assert.Null(new CrashLog(Path.Combine(blocked, "yumlira")).Write(Thrown(), "1", []));
    }
}
