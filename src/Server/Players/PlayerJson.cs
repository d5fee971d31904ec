using System.Text.Json;
using System.Text.Json.Serialization;

namespace Yumlira.Server.Players;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(PlayerState))]
internal partial class PlayerJsonContext : JsonSerializerContext;

/// <summary>How a player's state is stored: compact JSON, read back tolerantly.</summary>
public static class PlayerJson
{
    public static string Write(PlayerState state) => JsonSerializer.Serialize(state, PlayerJsonContext.Default.PlayerState);

    public static PlayerState Read(string json) =>
        JsonSerializer.Deserialize(json, PlayerJsonContext.Default.PlayerState) ?? new PlayerState();
}
