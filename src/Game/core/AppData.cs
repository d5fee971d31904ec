using System.Text.Json.Nodes;

namespace Yumlira.Game;

/// <summary>
/// Everything the client knows about the player and the game's catalogues: every screen reads and
/// writes these by name. They belong to the game running here (its <see cref="PlayerState"/>, a
/// fresh one for every game), so two games in one process never share a player. The server is the
/// authority; most fields are overwritten by its replies.
/// </summary>
public static class AppData
{
    public const int COOKBOOK = 0;
    public const int UPGRADES = 1;
    public const int MACHINE = 2;
    public const int COMMANDS = 3;
    public const int CHALLENGES = 4;

    static PlayerState P => GameState.Current.Player;

    // Catalogues, stored whole as the server sent them (absent until the first start-up reply).
    public static JsonNode? cookbook { get => P.cookbook; set => P.cookbook = value; }
    public static JsonNode? texts { get => P.texts; set => P.texts = value; }
    public static JsonNode? upgrades { get => P.upgrades; set => P.upgrades = value; }
    public static JsonNode? cookings { get => P.cookings; set => P.cookings = value; }
    public static JsonNode? commands { get => P.commands; set => P.commands = value; }
    public static JsonNode? challenges { get => P.challenges; set => P.challenges = value; }
    public static JsonNode? utensils { get => P.utensils; set => P.utensils = value; }

    public static string localeText { get => P.localeText; set => P.localeText = value; }
    public static string selectedLocale { get => P.selectedLocale; set => P.selectedLocale = value; }
    public static int currentMenu { get => P.currentMenu; set => P.currentMenu = value; }
    public static int currentTab { get => P.currentTab; set => P.currentTab = value; }
    public static float canvasWidth { get => P.canvasWidth; set => P.canvasWidth = value; }
    public static float canvasHeight { get => P.canvasHeight; set => P.canvasHeight = value; }
    public static float canvasWidthB { get => P.canvasWidthB; set => P.canvasWidthB = value; }
    public static float canvasHeightB { get => P.canvasHeightB; set => P.canvasHeightB = value; }
    public static int playerId { get => P.playerId; set => P.playerId = value; }
    public static int playerLastMenu { get => P.playerLastMenu; set => P.playerLastMenu = value; }
    public static int lockedNextMenu { get => P.lockedNextMenu; set => P.lockedNextMenu = value; }
    public static int playerLastViewableMenu { get => P.playerLastViewableMenu; set => P.playerLastViewableMenu = value; }
    public static int playerLastBuyedUtensil { get => P.playerLastBuyedUtensil; set => P.playerLastBuyedUtensil = value; }
    // The hub and the machine show these four; they redraw themselves when one changes.
    public static int playerCoins { get => P.playerCoins.Value; set => P.playerCoins.Value = value; }
    public static int playerDiamonds { get => P.playerDiamonds.Value; set => P.playerDiamonds.Value = value; }
    public static int playerPuzzlePieces { get => P.playerPuzzlePieces.Value; set => P.playerPuzzlePieces.Value = value; }
    public static int playerEnergy { get => P.playerEnergy.Value; set => P.playerEnergy.Value = value; }
    public static int playerCookingslots { get => P.playerCookingslots; set => P.playerCookingslots = value; }
    public static int playerSales { get => P.playerSales; set => P.playerSales = value; }
    public static string playerFbId { get => P.playerFbId; set => P.playerFbId = value; }
    public static string playerFbName { get => P.playerFbName; set => P.playerFbName = value; }
    public static bool callingServer { get => P.callingServer; set => P.callingServer = value; }
    public static bool fbFocus { get => P.fbFocus; set => P.fbFocus = value; }
    public static Dictionary<int, int> playerUpgrades => P.playerUpgrades;
    public static List<Cooking> cookingObjects => P.cookingObjects;
    public static int LastCookingId { get => P.LastCookingId; set => P.LastCookingId = value; }
}
