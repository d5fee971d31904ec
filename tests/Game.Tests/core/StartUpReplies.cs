using Yumlira.Engine;

namespace Yumlira.Game.Tests.Core;

/// <summary>Small start-up replies for driving the main screen without a server.</summary>
static class StartUpReplies
{
    /// <summary>
    /// A returning player with 1234 coins, 56 diamonds and 3 puzzle pieces. The invite, share and
    /// rate flags together keep every greeting popup away, so nothing covers the hub.
    /// </summary>
    public static string Player(string extraMembers = "") =>
        "{\"result\":\"ok\",\"player\":{\"id\":7,\"coins\":1234,\"diamonds\":56,\"puzzlepieces\":3," +
        "\"invitehint\":1,\"nativeshare\":1,\"nativerate\":1" + extraMembers + "},\"texts\":{}}";

    /// <summary>The path of a view found by name anywhere on the main screen, for the tap driver.</summary>
    public static string PathOf(this Yumlira.Engine.Testing.HeadlessHost host, string name) =>
        (host.Root.FindDeep(name) ?? throw new InvalidOperationException("no view named " + name)).Path;

    /// <summary>An entry of the game's own translation file, read straight from the asset.</summary>
    public static string Translation(string locale, string table, string key)
    {
        var file = Path.Combine(GameAssets.Localisation, locale + ".json");
        return System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))![table]![key]!.GetValue<string>();
    }

    public static LocalNotification SomeNotification(string title = "Your tart is ready") =>
        new(title, "Come back to the kitchen", DateTime.UtcNow.AddMinutes(5));
}
