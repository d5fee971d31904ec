/*
 * Checks how GameConfiguration merges appsettings.json with prefixed environment variables. Each
 * test makes a Setup, which owns a temporary folder and a unique variable prefix, writes the file
 * and variables, and then calls Load for the merged values and the error text. Disposing the Setup
 * clears the variables and deletes the folder, so nothing stays behind in the test process.
 */
using Yumlira.Desktop.Platform;

namespace Yumlira.Desktop.Tests.Platform;

/// <summary>The game's settings file and its YUMLIRA_ variables, read as the stand-alone server reads them.</summary>
public class GameConfigurationTests
{
    /// <summary>A folder for the file, and a prefix of its own so parallel tests never see each other's variables.</summary>
    sealed class Setup : IDisposable
    {
        public readonly DirectoryInfo Folder = Directory.CreateTempSubdirectory("yumlira-config-");
        public readonly string Prefix = "YUMLIRA_T" + Guid.NewGuid().ToString("N") + "_";
        readonly List<string> set = new();

        public string File => Path.Combine(Folder.FullName, "appsettings.json");

        public void Variable(string name, string value)
        {
            Environment.SetEnvironmentVariable(Prefix + name, value);
            // The full name is remembered because the environment belongs to the whole process and
            // Dispose must know what to remove.
            set.Add(Prefix + name);
        }

        public (Dictionary<string, string> values, string errors) Load()
        {
            var errors = new StringWriter();
            // Parse errors go to the writer instead of the console, so a test can compare the
            // exact text.
            var values = GameConfiguration.ToDictionary(GameConfiguration.Load(Folder.FullName, Prefix, errors));
            return (values, errors.ToString());
        }

        public void Dispose()
        {
            // Setting a variable to null deletes it.
            foreach (var name in set) Environment.SetEnvironmentVariable(name, null);
            Folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_variable_overrides_the_file_by_name_without_case_and_the_rest_of_the_file_stays()
    {
        using var s = new Setup();
        System.IO.File.WriteAllText(s.File, """
            { "ServerUrl": "http://file:5080", "ShortLink": "https://yumlira.example/play", "Port": 5090,
              "Logging": { "LogLevel": { "Default": "Information" } } }
            """);
        // Spelled differently from the file's "ServerUrl" on purpose: both must land on one key,
        // with the variable winning.
        s.Variable("serverurl", "http://variable:6000");
        s.Variable("PassPhrase", "Yk7#pL2q!Zr9@Mw4");

        var (values, errors) = s.Load();

        Assert.Equal("", errors);
        Assert.Equal("http://variable:6000", values["ServerUrl"]);
        // The lower-case lookup shows that the returned dictionary ignores case too.
        Assert.Equal("https://yumlira.example/play", values["shortlink"]);
        // A JSON number comes back as text.
        Assert.Equal("5090", values["Port"]);
        Assert.Equal("Yk7#pL2q!Zr9@Mw4", values["PassPhrase"]);
    }

    public static TheoryData<string, string?, bool> Files => new()
    {
        // what stands where the file should be, whether the error output names the file
        { "no file", null, false },
        { "a folder", "<folder>", false },
        { "broken text", "{ \"ServerUrl\": \"http://file:5080\", ", true },
        { "an array", "[\"http://file:5080\"]", true },
        { "empty", "", true },
    };

    [Theory, MemberData(nameof(Files))]
    public void A_missing_or_bad_file_is_left_out_and_the_variables_still_count(string name, string? content, bool named)
    {
        using var s = new Setup();
        // "<folder>" is a marker, not content: a directory takes the file's name. Null writes
        // nothing, whereas the empty string writes an empty file, which counts as one that does
        // not parse.
        if (content == "<folder>") Directory.CreateDirectory(s.File);
        else if (content != null) System.IO.File.WriteAllText(s.File, content);
        s.Variable("ShortLink", "https://variable.example");

        var (values, errors) = s.Load();

        Assert.Equal("https://variable.example", values["ShortLink"]);
        // The broken text does contain a ServerUrl before it breaks off, so this also proves that
        // no half-read value gets through. The case name is the failure message.
        Assert.False(values.ContainsKey("ServerUrl"), name);
        // A missing file or a folder in its place is passed over silently; only a file that was
        // read and failed to parse is reported.
        if (named) Assert.StartsWith("appsettings.json does not parse: ", errors);
        else Assert.Equal("", errors);
    }
}
