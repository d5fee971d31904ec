/*
 * Runs the server as a separate process and judges it from outside, by its exit code, its output
 * and the files it leaves. One group of tests expects a working server, with settings read from
 * beside the executable or with JSON logs. Another gives it broken settings, broken content or a
 * database that is too new, and expects exit code 1 with short error lines and no exception text.
 * Each refusal test prepares its fault on disk or in the environment first, then runs the child to
 * its end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Operations;

/// <summary>The stand-alone server started the way an operator starts it: from any folder, with settings good or bad.</summary>
public class StartTests
{
    [Fact]
    public async Task Started_from_another_folder_it_reads_the_settings_file_beside_it()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        var elsewhere = Directory.CreateTempSubdirectory("yumlira-cwd-").FullName;
        // No pass phrase in the environment: only appsettings.json beside the executable gives it.
        using var server = await ChildServer.StartAsync(storage.Path_,
            new Dictionary<string, string?> { ["YUMLIRA_PassPhrase"] = null, ["YUMLIRA_LinksPassPhrase"] = null }, workingDirectory: elsewhere);
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        Assert.True((await player.InitAsync()).Player().Int("id") > 100);
        await server.StopAsync();
        Assert.Equal(0, server.Process.ExitCode);
    }

    [Fact]
    public async Task A_settings_file_that_does_not_parse_is_one_line_and_exit_code_1()
    {
        // The server's own files in a folder of their own, with a settings file cut short.
        var folder = Directory.CreateTempSubdirectory("yumlira-server-").FullName;
        // The name prefix brings along the .runtimeconfig.json and .deps.json that belong beside a
        // .NET dll. appsettings.json matches neither condition, so the broken one written next is
        // the only one in the folder.
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory).Where(f => f.EndsWith(".dll") || Path.GetFileName(f).StartsWith("Yumlira.Server.")))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(folder, "appsettings.json"), "{ \"PassPhrase\": ");
        var info = ChildServer.Command("", null, "--urls", "http://127.0.0.1:0");
        // The first argument is the path of the dll to run. Pointing it at the copy makes that
        // folder the one whose settings file is read.
        info.ArgumentList[0] = Path.Combine(folder, "Yumlira.Server.dll");
        using var process = System.Diagnostics.Process.Start(info)!;
        // The error stream is read to its end before waiting for the exit. The other way round, a
        // child that filled the pipe would block on writing and never exit.
        var error = await process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        await process.WaitForExitAsync(TestContext.Current.CancellationToken);
        Directory.Delete(folder, true);

        Assert.Equal(1, process.ExitCode);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Bad setting: Failed to load configuration from file '" + Path.Combine(folder, "appsettings.json"), line);
    }

    /// <summary>
    /// Each row pairs environment settings with one text per expected error line, so the array must
    /// have as many entries as the row has faults: two in the first row, four in the second.
    /// </summary>
    public static TheoryData<Dictionary<string, string?>, string[]> BadSettings => new()
    {
        // Values that do not even read as their kind...
        { new() { ["YUMLIRA_RateLimitBurst"] = "lots", ["YUMLIRA_LogRequests"] = "maybe" },
            ["RateLimitBurst: \"lots\" is not a whole number.", "LogRequests: \"maybe\" is not true or false."] },
        // ...and values that read but cannot be used, each named.
        { new() { ["YUMLIRA_Storage"] = "mongo", ["YUMLIRA_LogFormat"] = "xml", ["YUMLIRA_NewPlayerBurst"] = "0", ["YUMLIRA_PassPhrase"] = "" },
            ["Storage", "LogFormat", "NewPlayerBurst", "PassPhrase"] },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task Bad_settings_are_one_line_each_and_exit_code_1(Dictionary<string, string?> settings, string[] named)
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        var (code, output, error) = await ChildServer.RunAsync(storage.Path_, settings, null);
        Assert.Equal(1, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The count rules out extra lines, and the loop below requires each name to appear in
        // exactly one line, so two faults cannot be reported together under the same name.
        Assert.Equal(named.Length, lines.Length);
        Assert.All(lines, line => Assert.StartsWith("Bad setting: ", line));
        foreach (var name in named) Assert.Single(lines, l => l.Contains(name));
        Assert.DoesNotContain("Exception", output + error);
        Assert.False(File.Exists(storage.Path_), "nothing is written with settings the server refused");
    }

    /// <summary>
    /// The fault column is a small language read by the switch below: "maxEnergy 30" changes a
    /// value, "without" and a path removes one, "cut short" halves the file, and "missing" deletes
    /// it.
    /// </summary>
    [Theory]
    [InlineData("start.json", "maxEnergy 30", "start.json rules.maxEnergy is 30, but the game's energy gauge is full at 20")]
    [InlineData("start.json", "without rules", "start.json: \"rules\" is missing")]
    [InlineData("start.json", "without recipes", "start.json: \"recipes\" is missing")]
    [InlineData("recipes.json", "without recipes/2/ingredients", "recipes.json: \"ingredients\" is missing in recipes[2]")]
    [InlineData("menus.json", "cut short", "menus.json does not read: ")]
    [InlineData("slot.json", "missing", "slot.json is missing")]
    public async Task Bad_content_is_one_line_each_and_exit_code_1(string file, string fault, string said)
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        var content = Directory.CreateTempSubdirectory("yumlira-content-").FullName;
        // The shipped content is copied whole and only one file is then damaged, so the single
        // error line can come from that file alone.
        foreach (var shipped in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "*.json"))
            File.Copy(shipped, Path.Combine(content, Path.GetFileName(shipped)));
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        switch (fault)
        {
            // The replacement matches the exact text, spacing included. If the shipped file were
            // laid out differently, nothing would change and the case would no longer hold a
            // fault.
            case "maxEnergy 30": File.WriteAllText(path, text.Replace("\"maxEnergy\": 20", "\"maxEnergy\": 30")); break;
            case var _ when fault.StartsWith("without "):
                // A value left out, anywhere in the file: its place is named.
                var root = JsonNode.Parse(text)!;
                var steps = fault["without ".Length..].Split('/');
                // Walks to the parent of the value to remove, where a numeric step indexes an
                // array and another step names a property. For "recipes/2/ingredients" it goes to
                // "recipes", then to element 2, and "ingredients" is removed there. With a single
                // step such as "rules" there is nothing to walk, so the holder is the root itself.
                var holder = steps[..^1].Aggregate(root, (node, step) => int.TryParse(step, out var i) ? node[i]! : node[step]!);
                holder.AsObject().Remove(steps[^1]);
                File.WriteAllText(path, root.ToJsonString());
                break;
            case "cut short": File.WriteAllText(path, text[..(text.Length / 2)]); break;
            // This branch serves "missing", but it also takes any fault text not matched above, so
            // a misspelt new case would delete its file.
            default: File.Delete(path); break;
        }

        var (code, output, error) = await ChildServer.RunAsync(storage.Path_,
            new Dictionary<string, string?> { ["YUMLIRA_ContentPath"] = content }, null, "--urls", "http://127.0.0.1:0");
        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Bad content: " + said, line);
        Assert.DoesNotContain("Exception", output + error);
        // The absent file shows the order of start-up: content is checked before the database is
        // created.
        Assert.False(File.Exists(storage.Path_), "nothing is stored before the content is found sound");
    }

    /// <summary>
    /// Two ways to ask for the same format: the server's own setting, and .NET's console logger
    /// setting, in which the double underscores of an environment variable stand for the colons of
    /// the key Logging:Console:FormatterName.
    /// </summary>
    [Theory]
    [InlineData("YUMLIRA_LogFormat")]
    [InlineData("Logging__Console__FormatterName")]
    public async Task Json_logs_are_one_object_per_line(string setting)
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        using var server = await ChildServer.StartAsync(storage.Path_, new Dictionary<string, string?> { [setting] = "json" });
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        using (await player.SendAsync("/cookbook", SignedClient.Sign(player.DeviceId))) { } // unknown device: one refusal line
        await server.StopAsync();

        // Every output line has to parse, so one plain text line from any logger fails the test
        // here. The server is stopped first, which brings its shutdown lines under the same check.
        var entries = server.Output.Select(line => JsonDocument.Parse(line).RootElement).ToList();
        var refusal = Assert.Single(entries, e => e.GetProperty("Category").GetString() == "Yumlira.Server.Requests");
        Assert.Equal("unknownDevice", refusal.GetProperty("State").GetProperty("Refusal").GetString());
        Assert.Equal("/api/cookbook", refusal.GetProperty("State").GetProperty("Path").GetString());
    }

    [Fact]
    public async Task A_database_newer_than_the_server_is_refused_with_its_versions()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        var (migrated, said, _) = await ChildServer.RunAsync(storage.Path_, null, null, "--migrate-only");
        // The current schema version, 7, is expected here, in the refusal message below and in the
        // migrate-only test. A new migration has to change all three.
        Assert.Equal((0, "Schema at version 7."), (migrated, said.Trim()));
        using (var db = new SqliteConnection($"Data Source={storage.Path_};Pooling=false"))
        {
            db.Open();
            using var newer = db.CreateCommand();
            // The row is added beside those the migration wrote, with no change to the tables
            // themselves. The recorded version alone must be enough for the refusal.
            newer.CommandText = "INSERT INTO schema_version (version) VALUES (99);";
            newer.ExecuteNonQuery();
        }

        var (code, output, error) = await ChildServer.RunAsync(storage.Path_, null, null, "--urls", "http://127.0.0.1:0");
        Assert.Equal(1, code);
        Assert.Contains("The server cannot start: The database is at schema version 99, newer than this server knows (7)", error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("Exception", output + error);
    }

    [Fact]
    public async Task Migrate_only_makes_the_schema_and_exits_without_serving()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        // An address to listen on is passed as well, so the missing "Now listening" line shows
        // that --migrate-only wins over it.
        var (code, output, _) = await ChildServer.RunAsync(storage.Path_, null, null, "--migrate-only", "--urls", "http://127.0.0.1:0");
        Assert.Equal(0, code);
        Assert.DoesNotContain("Now listening", output);
        var tables = (await storage.QueryAsync("SELECT name FROM sqlite_master WHERE type = 'table';")).Select(r => (string)r[0]).ToList();
        // The first set must be contained in the second, so later migrations may add tables
        // without breaking this check.
        Assert.Superset(new HashSet<string> { "players", "ledger", "operators" }, tables.ToHashSet());
        Assert.Equal(7L, Convert.ToInt64((await storage.QueryAsync("SELECT MAX(version) FROM schema_version;"))[0][0]));
    }
}
