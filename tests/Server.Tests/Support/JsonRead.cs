/*
 * Reads fields out of JSON replies for tests: Int and Str go through Member, which fails with the
 * node's own text, while the others index straight down fixed paths.
 */
using System.Text.Json.Nodes;

namespace Yumlira.Server.Tests.Support;

public static class JsonRead
{
    public static int Int(this JsonNode? node, string name) => Member(node, name).GetValue<int>();
    public static string Str(this JsonNode? node, string name) => Member(node, name).GetValue<string>();

    /// <summary>
    /// An absent field, a JSON null and a null node all reach the throw.
    /// </summary>
    private static JsonNode Member(JsonNode? node, string name) =>
        node?[name] ?? throw new Xunit.Sdk.XunitException($"the reply has no \"{name}\" here: {node?.ToJsonString() ?? "null"}");
    public static JsonNode Player(this JsonObject reply) => reply["player"]!;
    public static JsonNode Recipe(this JsonObject init, int id) => init["collection"]!["recipes"]!["objects"]![id.ToString()]!;
    public static JsonNode Ingredient(this JsonObject init, int id) => init["collection"]!["ingredients"]!["objects"]![id.ToString()]!;
}
