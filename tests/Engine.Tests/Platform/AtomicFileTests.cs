/*
 * Checks that a file written through AtomicFile is replaced whole or not at all. Each test works
 * on a fresh path whose parent folders do not exist yet, and watches both the file and its
 * neighbour with ".tmp" added, where the new bytes go before they take the real name. The cases
 * are a writer that throws, a temp file held by another writer, and a stale temp file with wide
 * rights.
 */
using System.Runtime.Versioning;
using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Platform;

public class AtomicFileTests
{
    static string TempFile() => Path.Combine(Path.GetTempPath(), "yumlira-atomic-" + Guid.NewGuid().ToString("N"), "deep", "file.json");

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_whole_and_no_temp_file()
    {
        var path = TempFile();
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));

        // The callback throws after two bytes are written, so the failure falls between opening
        // the temp file and replacing the old one.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            s.Write(new byte[] { 9, 9 });
            throw new IOException("disk full");
        }));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_write_that_finds_another_write_under_way_fails_and_leaves_that_write_alone()
    {
        var path = TempFile();
        AtomicFile.WriteAllBytes(path, new byte[] { 1 });
        // FileShare.None keeps the temp file locked while the second write is tried. That write
        // must neither truncate nor delete it, or the holder would lose its bytes.
        using (var other = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            other.Write(new byte[] { 7, 7 });
            other.Flush();
            Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[] { 2 }));
            Assert.True(File.Exists(path + ".tmp"));
        }
        Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(path + ".tmp"));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(path));
    }

    [Fact, UnsupportedOSPlatform("windows")]
    public void A_file_with_rights_gets_them_even_over_a_temp_file_a_crash_left_behind()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("Unix file rights");
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path + ".tmp", "left by a crash");
        // Rights 0644 are wider than the 0600 asked for below, so merely reusing the leftover file
        // would show in the final mode.
        File.SetUnixFileMode(path + ".tmp", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        AtomicFile.WriteAllBytes(path, "{}"u8.ToArray(), UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
