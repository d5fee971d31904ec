/*
 * Checks that the server refuses to start when a rule in its content differs from the value built
 * into the game client. Each case copies the shipped JSON files to a temporary directory, changes
 * one rule in start.json and starts a server on that copy. The start must fail with a message
 * naming the rule and both values, before any storage file exists.
 */
using System.Text.Json.Nodes;
using Yumlira.Server.Catalog;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Catalog;

/// <summary>Content whose rules the game client would show differently is refused when the server starts, naming the value.</summary>
public class ClientRulesContentTests
{
    [Theory]
    [InlineData("maxEnergy", 30, "rules.maxEnergy is 30, but the game's energy gauge is full at 20")]
    [InlineData("energyRegenSeconds", 300, "rules.energyRegenSeconds is 300, but the game counts 600 seconds")]
    [InlineData("menuCompletionEnergy", 5, "rules.menuCompletionEnergy is 5, but the game shows 10 energy")]
    [InlineData("maxOrders", 6, "rules.maxOrders is 6, but the game keeps room for 5 orders")]
    [InlineData("avatarCount", 9, "rules.avatarCount is 9, but the game has 8 customer pictures")]
    public async Task Content_disagreeing_with_the_client_stops_the_start_naming_the_value(string rule, int value, string message)
    {
        await using var storage = new SqliteTestStorage();
        var content = CopyOfShippedContent();
        try
        {
            var startFile = Path.Combine(content, "start.json");
            // Only the one rule is overwritten and the rest stays as shipped, so the error can
            // come from no other change.
            var start = JsonNode.Parse(File.ReadAllText(startFile))!;
            start["rules"]![rule] = value;
            File.WriteAllText(startFile, start.ToJsonString());

            var options = new GameServerOptions
            {
                PassPhrase = SignedClient.PassPhrase,
                LinksPassPhrase = SignedClient.LinksPassPhrase,
                ContentPath = content,
            };
            storage.Apply(options);
            // ThrowsAsync wants exactly BadContentException: a start that succeeds, or fails in
            // another way, fails the test.
            var error = await Assert.ThrowsAsync<BadContentException>(() => GameServerHost.StartAsync(options, TestContext.Current.CancellationToken));

            Assert.Contains(message, error.Message);
            Assert.False(File.Exists(storage.Path_), "nothing is stored before the content is found sound");
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>The content files the server ships with (pictures left out: these tests never show one).</summary>
    private static string CopyOfShippedContent()
    {
        // A fresh GUID per copy keeps the cases from editing or deleting one another's files.
        var copy = Path.Combine(Path.GetTempPath(), "yumlira-tests", "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        // Reads the content from the test's build output, top level only, so the shipped files
        // themselves are never modified.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "*.json"))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }
}
