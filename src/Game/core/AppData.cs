using System.Text.Json.Nodes;

namespace Yumlira.Game;

/// <summary>
/// Everything the client knows about the player and the game's catalogues. Static fields only:
/// every screen reads and writes them directly and redraws itself by explicit calls. The server
/// is the authority; most fields are overwritten by its replies.
/// </summary>
public static class AppData
{
    public const int COOKBOOK = 0;
    public const int UPGRADES = 1;
    public const int MACHINE = 2;
    public const int COMMANDS = 3;
    public const int CHALLENGES = 4;

    // Catalogues, stored whole as the server sent them (absent until the first start-up reply).
    public static JsonNode? cookbook;
    public static JsonNode? texts;
    public static JsonNode? upgrades;
    public static JsonNode? cookings;
    public static JsonNode? commands;
    public static JsonNode? challenges;
    public static JsonNode? utensils;

    // The first values of the fields below are set in one place, Reset().
    public static string localeText, selectedLocale;
    public static int currentMenu, currentTab;
    public static float canvasWidth, canvasHeight, canvasWidthB, canvasHeightB;
    public static int playerId, playerLastMenu, lockedNextMenu, playerLastViewableMenu, playerLastBuyedUtensil;
    public static int playerCoins, playerDiamonds, playerPuzzlePieces, playerEnergy, playerCookingslots, playerSales;
    public static string playerFbId, playerFbName;
    public static bool callingServer, fbFocus;
    public static Dictionary<int, int> playerUpgrades;
    public static List<Cooking> cookingObjects;
    public static int LastCookingId;

    static AppData() => Reset();

    /// <summary>Puts every field to its first value (at start, and for a fresh process in tests).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(localeText), nameof(selectedLocale), nameof(playerFbId), nameof(playerFbName), nameof(playerUpgrades), nameof(cookingObjects))]
    public static void Reset()
    {
        cookbook = texts = upgrades = cookings = commands = challenges = utensils = null;
        localeText = ""; selectedLocale = "";
        currentMenu = 1; currentTab = COOKBOOK;
        canvasWidth = 1280; canvasHeight = 1920; canvasWidthB = 1280; canvasHeightB = 1920;
        playerId = 1; playerLastMenu = 1; lockedNextMenu = 0; playerLastViewableMenu = 1; playerLastBuyedUtensil = 0;
        playerCoins = playerDiamonds = playerPuzzlePieces = playerEnergy = playerCookingslots = playerSales = 0;
        playerFbId = ""; playerFbName = "";
        callingServer = false; fbFocus = false;
        playerUpgrades = new(); cookingObjects = new(); LastCookingId = 1;
        // The cookings' timers and the page belong to the process that made them.
        CookbookController.current = null!;
    }
}
