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
        Assert.Equal("", again.GetString("firstSmPlays") == "" ? "" : "int read as text");
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_read_as_empty(string content)
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, content);
        var s = new JsonFileSettings(path);
        Assert.Equal("", s.GetString("uniqId"));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path), "settings.json.corrupt-*"));
        s.SetString("uniqId", "fresh");
        Assert.Equal("fresh", new JsonFileSettings(path).GetString("uniqId"));
    }
}

public class UnwritableSettingsTests
{
    [Fact]
    public void A_settings_file_that_cannot_be_written_keeps_the_value_in_memory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "yumlira-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A folder where the file should be makes every write fail.
        var path = Path.Combine(dir, "settings.json");
        Directory.CreateDirectory(path + ".tmp");
        var s = new JsonFileSettings(path);
        s.SetString("selectedLocale", "fr");
        Assert.Equal("fr", s.GetString("selectedLocale"));
    }
}
