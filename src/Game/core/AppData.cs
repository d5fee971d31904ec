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
    public static JsonNode cookbook;
    public static JsonNode texts;
    public static JsonNode upgrades;
    public static JsonNode cookings;
    public static JsonNode commands;
    public static JsonNode challenges;
    public static JsonNode utensils;

    public static string localeText = "";
    public static string selectedLocale = "";
    public static int currentMenu = 1;
    public static int currentTab = 0;
    public static float canvasWidth = 1280;
    public static float canvasHeight = 1920;
    public static float canvasWidthB = 1280;
    public static float canvasHeightB = 1920;
    public static int playerId = 1;
    public static int playerLastMenu = 1;
    public static int lockedNextMenu = 0;
    public static int playerLastViewableMenu = 1;
    public static int playerLastBuyedUtensil = 0;
    public static int playerCoins = 0;
    public static int playerDiamonds = 0;
    public static int playerPuzzlePieces = 0;
    public static int playerEnergy = 0;
    public static int playerCookingslots = 0;
    public static int playerSales = 0;
    public static string playerFbId = "";
    public static string playerFbName = "";
    public static bool callingServer = false;
    public static bool fbFocus = false;
    public static Dictionary<int, int> playerUpgrades = new();
    public static List<Cooking> cookingObjects = new();
    public static int LastCookingId = 1;

    /// <summary>Puts every field back to its first value (a fresh process, for tests).</summary>
    public static void Reset()
    {
        cookbook = texts = upgrades = cookings = commands = challenges = utensils = null;
        localeText = ""; selectedLocale = "";
        currentMenu = 1; currentTab = 0;
        canvasWidth = 1280; canvasHeight = 1920; canvasWidthB = 1280; canvasHeightB = 1920;
        playerId = 1; playerLastMenu = 1; lockedNextMenu = 0; playerLastViewableMenu = 1; playerLastBuyedUtensil = 0;
        playerCoins = playerDiamonds = playerPuzzlePieces = playerEnergy = playerCookingslots = playerSales = 0;
        playerFbId = ""; playerFbName = "";
        callingServer = false; fbFocus = false;
        playerUpgrades = new(); cookingObjects = new(); LastCookingId = 1;
        // The cookings' timers and the page belong to the process that made them.
        CookbookController.current = null;
    }
}
