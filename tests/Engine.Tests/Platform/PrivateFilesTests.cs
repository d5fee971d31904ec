/*
 * Checks Unix modes after JsonFileSettings and DiskFileStore have created or opened their files:
 * 700 for folders, 600 for files. xUnit makes a new instance for each case, so each gets its own
 * random root, which Dispose removes. The flag leftOpenBefore first lays out folders or files with
 * wide rights, to show that existing ones are tightened as well.
 */
#nullable enable
using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Platform;

/// <summary>The settings (the device identity) and the data folder are this user's alone, whether new or left open by an older game.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateFilesTests : IDisposable
{
    const UnixFileMode Open = (UnixFileMode)0b111_101_101;   // 0755
    const UnixFileMode OpenFile = (UnixFileMode)0b110_100_100; // 0644
    readonly string root = Path.Combine(Path.GetTempPath(), "yumlira-private-" + Guid.NewGuid().ToString("N"));

    public PrivateFilesTests()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("file modes are a Unix matter; Windows profiles are private already");
    }

    /// <summary>
    /// The check lets a test that failed before creating the root end with its own error, since
    /// deleting a missing folder throws.
    /// </summary>
    public void Dispose() { if (Directory.Exists(root)) Directory.Delete(root, true); }

    /// <summary>
    /// Base 8 gives the familiar notation: 0b110_000_000 is 384 and reads "600".
    /// </summary>
    static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_file_and_its_folder_are_user_only(bool leftOpenBefore)
    {
        var folder = Path.Combine(root, "config", "yumlira");
        var path = Path.Combine(folder, "settings.json");
        if (leftOpenBefore)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, "{\"uniqId\":\"0123456789abcdef\"}");
            // Modes are set explicitly because those of newly created entries depend on the umask.
            // SetUnixFileMode ignores it, so the starting point is the same on any machine.
            File.SetUnixFileMode(folder, Open);
            File.SetUnixFileMode(path, OpenFile);
        }
        var settings = new JsonFileSettings(path);
        if (leftOpenBefore)
        {
            // Tightened on reading, before anything is written.
            Assert.Equal(("700", "600"), (Mode(folder), Mode(path)));
            Assert.Equal("0123456789abcdef", settings.GetString("uniqId"));
        }
        // The modes are checked again after a write, because replacing the file could bring in a
        // new one with default rights. For a fresh folder this is the only check.
        settings.SetString("uniqId", "fedcba9876543210");
        Assert.Equal(("700", "600"), (Mode(folder), Mode(path)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_data_folder_and_what_is_written_in_it_are_user_only(bool leftOpenBefore)
    {
        var folder = Path.Combine(root, "share", "yumlira");
        if (leftOpenBefore)
        {
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, Open);
        }
        var files = new DiskFileStore(folder);
        files.WriteAllBytes("data/images/recipes/tart.jpg", [1, 2, 3]);
        Assert.Equal("700", Mode(folder));
        // Each level is checked because creating a nested path makes several folders at once, and
        // tightening only the root would leave these at the umask's default, often 755.
        Assert.All(new[] { "data", "data/images", "data/images/recipes" }, sub => Assert.Equal("700", Mode(Path.Combine(folder, sub))));
        Assert.Equal("600", Mode(Path.Combine(folder, "data", "images", "recipes", "tart.jpg")));
    }
}
