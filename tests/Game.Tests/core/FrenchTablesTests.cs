using Yumlira.Engine;

namespace Yumlira.Game.Tests.Core;

/// <summary>The French tables are read as a whole, the way a French player meets them screen after screen.</summary>
public class FrenchTablesTests
{
    // The game speaks to the player with "vous" (as its notifications do); a "tu" here and there reads as a slip.
    static readonly System.Text.RegularExpressions.Regex Tutoiement =
        new(@"\b(tu|toi|ton|ta|tes|te|t')(\b|(?<=')\S)|-toi\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase);

    // The energy notification keeps the words French players have always been sent.
    static readonly HashSet<string> KeptWording = ["notifications/energy_text"];

    [Fact]
    public void Every_french_text_addresses_the_player_as_vous()
    {
        var slips = new List<string>();
        foreach (var file in Directory.GetFiles(GameAssets.Localisation, "fr*.json"))
            foreach (var (table, entries) in System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                foreach (var (key, value) in entries!.AsObject())
                    if (Tutoiement.IsMatch(value!.GetValue<string>()) && !KeptWording.Contains(table + "/" + key))
                        slips.Add(Path.GetFileName(file) + " " + table + "/" + key + ": " + value);
        Assert.Empty(slips);
    }
}
