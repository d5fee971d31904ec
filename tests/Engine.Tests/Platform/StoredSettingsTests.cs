/*
 * Checks that JsonFileSettings keeps its values across instances and copes with files that are
 * damaged, unreadable or not writable. Loading happens in the constructor, so a second instance on
 * the same path stands for a restart and shows what is really on disk. Damaged content is copied
 * or moved aside under a ".corrupt-" name and its readable part kept, whereas a file that cannot
 * be read at all puts the instance in ReadOnly mode. In that mode, and when a write fails, values
 * still live in memory.
 */
using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Platform;

public class StoredSettingsTests
{
    static string TempFile() => Path.Combine(Path.GetTempPath(), "yumlira-settings-" + Guid.NewGuid().ToString("N"), "settings.json");

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_empty()
    {
        var path = TempFile();
        var s = new JsonFileSettings(path);
        Assert.Equal("", s.GetString("uniqId"));
        Assert.Equal(0, s.GetInt("firstSmPlays"));
        s.SetString("uniqId", "abc");
        s.SetInt("firstSmPlays", 6);
        var again = new JsonFileSettings(path);
        Assert.Equal("abc", again.GetString("uniqId"));
        Assert.Equal(6, again.GetInt("firstSmPlays"));
        // The key holds the int 6, and reading it as text must give an empty string, not "6". Any
        // other result turns into the phrase on the right, which then shows up in the failure
        // message.
        Assert.Equal("", again.GetString("firstSmPlays") == "" ? "" : "int read as text");
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Three ways to be useless: broken syntax, valid JSON that is not an object, and no content at
    /// all. None of them may stop the constructor or a later write.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_read_as_empty(string content)
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        var s = new JsonFileSettings(path);
        Assert.Equal("", s.GetString("uniqId"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "settings.json.corrupt-*"));
        s.SetString("uniqId", "fresh");
        Assert.Equal("fresh", new JsonFileSettings(path).GetString("uniqId"));
    }

    /// <summary>
    /// A constant, because the attributes below build their test data from it and accept only
    /// constant expressions.
    /// </summary>
    const string Identity = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Pairs that are complete before the damage count. The first file breaks off inside the third
    /// key, so identity and locale survive; the second never had a locale, so it reads as empty;
    /// the third goes wrong only after the locale's closing quote.
    /// </summary>
    [Theory]
    [InlineData("{\"uniqId\": \"" + Identity + "\", \"selectedLocale\": \"fr\", \"firstSm", "fr")]          // cut short mid-write
    [InlineData("{\"uniqId\": \"" + Identity + "\", \"firstSmPlays\": 6, \u0000\u0000\u0000\u0000", "")] // zeros after a crash
    [InlineData("{\"uniqId\": \"" + Identity + "\", \"selectedLocale\": \"fr\" ### garbage", "fr")]
    public void A_damaged_file_keeps_the_values_before_the_damage_and_writes_them_back(string content, string locale)
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        var s = new JsonFileSettings(path);
        Assert.Equal(Identity, s.GetString("uniqId"));
        Assert.Equal(locale, s.GetString("selectedLocale"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "settings.json.corrupt-*"));
        // The rescued identity is on disk again before anything else is written.
        Assert.Equal(Identity, new JsonFileSettings(path).GetString("uniqId"));
    }

    [Fact]
    public void A_value_cut_in_half_is_not_taken()
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The identity lacks its closing quote. Taking "0123456789ab" would silently give the user
        // a different identity, so the key reads as missing while the finished pair before it is
        // kept.
        File.WriteAllText(path, "{\"selectedLocale\": \"fr\", \"uniqId\": \"0123456789ab");
        var s = new JsonFileSettings(path);
        Assert.Equal("", s.GetString("uniqId"));
        Assert.Equal("fr", s.GetString("selectedLocale"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_written_over()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("Unix file permissions only");
        // Root reads a file whatever its mode, so the failure this test needs would not occur.
        if (Environment.IsPrivilegedProcess) Assert.Skip("running as root: file permissions do not stop reading");
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"uniqId\": \"" + Identity + "\"}");
        // With no rights at all the file exists but cannot be opened. That differs from a damaged
        // file: the content may be perfectly good, so it must not be replaced.
        SetMode(path, UnixFileMode.None);
        // The rights are restored even if an assertion fails, and the last check needs them to
        // read the file.
        try
        {
            var s = new JsonFileSettings(path);
            Assert.True(s.ReadOnly);
            s.SetString("uniqId", "fedcba9876543210fedcba9876543210");
            // The new value is served from memory for this run, while the old identity stays on
            // disk.
            Assert.Equal("fedcba9876543210fedcba9876543210", s.GetString("uniqId"));
        }
        finally { SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        Assert.Contains(Identity, File.ReadAllText(path));
    }

    /// <summary>
    /// Guarded here because File.SetUnixFileMode throws on Windows.
    /// </summary>
    static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_reads_as_empty_and_is_left_alone()
    {
        var path = TempFile();
        // Makes settings.json itself a folder, with a subfolder inside whose survival shows that
        // nothing was deleted or moved to make room.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        var s = new JsonFileSettings(path);
        Assert.True(s.ReadOnly);
        s.SetString("uniqId", Identity);
        Assert.Equal(Identity, s.GetString("uniqId"));
        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
        Assert.False(File.Exists(path + ".tmp"));
    }
}

/// <summary>
/// Covers a write that fails although loading went well, unlike the ReadOnly cases above, where the
/// trouble is already found on loading.
/// </summary>
public class UnwritableSettingsTests
{
    [Fact]
    public void A_settings_file_that_cannot_be_written_keeps_the_value_in_memory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "yumlira-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A folder where the file should be makes every write fail.
        var path = Path.Combine(dir, "settings.json");
        // The folder occupies the temp file's name, not that of settings.json, so loading finds
        // simply no file and only the save fails. SetString must not throw then.
        Directory.CreateDirectory(path + ".tmp");
        var s = new JsonFileSettings(path);
        s.SetString("selectedLocale", "fr");
        Assert.Equal("fr", s.GetString("selectedLocale"));
    }
}
