using System.Text.Json.Serialization;

namespace Yumlira.Server.Catalog;

/// <summary>How the content files are read: names in any case; a null written, or a value left out, where the game needs one is refused.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(GameContent.IngredientsFile))]
[JsonSerializable(typeof(GameContent.RecipesFile))]
[JsonSerializable(typeof(GameContent.MenusFile))]
[JsonSerializable(typeof(GameContent.UtensilsFile))]
[JsonSerializable(typeof(GameContent.UpgradesFile))]
[JsonSerializable(typeof(GameContent.ShopFile))]
[JsonSerializable(typeof(GameContent.ChallengesFile))]
[JsonSerializable(typeof(SlotContent))]
[JsonSerializable(typeof(StartState))]
internal sealed partial class ContentJson : JsonSerializerContext;
