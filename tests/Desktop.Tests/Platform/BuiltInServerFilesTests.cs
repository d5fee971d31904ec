/*
 * Starts the built-in server twice on one temporary folder and reads the Unix file modes back. The
 * first start has to create the folder and database with narrow modes; the test then widens them,
 * and the second start has to narrow them again. The first server is disposed before the modes are
 * widened, so only the second start can account for the result.
 */
using Microsoft.Extensions.Configuration;
using Yumlira.Desktop.Platform;

namespace Yumlira.Desktop.Tests.Platform;

/// <summary>The built-in server's database holds every device identity and password hash: it is this user's alone.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BuiltInServerFilesTests : IDisposable
{
    /// <summary>
    /// Two new levels: the inner folder does not exist until the server makes it, so its mode is
    /// the server's doing. Dispose removes the outer one.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "yumlira-builtin-" + Guid.NewGuid().ToString("N"), "yumlira");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(folder)!, true);

    /// <summary>
    /// Octal text as chmod writes it: read and write for the owner alone gives "600".
    /// </summary>
    static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);

    static readonly IConfiguration Settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
    {
        ["PassPhrase"] = "Files#Test!Pass9",
        ["LinksPassPhrase"] = "files-Links.Pass;Phrase-31-char",
    }).Build();

    [Fact]
    public async Task The_database_is_born_user_only_and_one_left_open_is_tightened_at_start()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("file modes are a Unix matter; Windows profiles are private already");
        var ct = TestContext.Current.CancellationToken;
        var db = Path.Combine(folder, "server.db");

        await using (var server = await DesktopServer.StartAsync(Settings, folder, DesktopServer.FreeLoopbackPort(), false))
        {
            using var http = new HttpClient();
            Assert.True((await http.GetAsync(server.Url + "/health", ct)).IsSuccessStatusCode);
            Assert.Equal(("700", "600"), (Mode(folder), Mode(db)));
            // SQLite's side files exist only at times, so they are checked only when present.
            Assert.All(new[] { "-wal", "-shm" }.Where(s => File.Exists(db + s)), s => Assert.Equal("600", Mode(db + s)));
        }

        // As an older game left them: readable by every local user.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        // This is 644, and the folder above got 755.
        foreach (var file in Directory.GetFiles(folder)) File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        await using (var again = await DesktopServer.StartAsync(Settings, folder, DesktopServer.FreeLoopbackPort(), false))
        {
            Assert.Equal("700", Mode(folder));
            Assert.All(Directory.GetFiles(folder), f => Assert.Equal("600", Mode(f)));
        }
    }
}
