using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// What one running game knows about the player and the game's catalogues, with the values a
/// fresh game starts from. Game code reads and writes it through <see cref="AppData"/>; the hub's
/// counters and the energy gauge are bound to the values they show.
/// </summary>
public sealed class PlayerState
{
    // Catalogues, stored whole as the server sent them (absent until the first start-up reply).
    public JsonNode? cookbook, texts, upgrades, cookings, commands, challenges, utensils;

    public string localeText = "", selectedLocale = "";
    public int currentMenu = 1, currentTab = AppData.COOKBOOK;
    public float canvasWidth = 1280, canvasHeight = 1920, canvasWidthB = 1280, canvasHeightB = 1920;
    public int playerId = 1, playerLastMenu = 1, lockedNextMenu, playerLastViewableMenu = 1, playerLastBuyedUtensil;
    public readonly Bindable<int> playerCoins = new(), playerDiamonds = new(), playerPuzzlePieces = new(), playerEnergy = new();
    public int playerCookingslots, playerSales;
    public string playerFbId = "", playerFbName = "";
    public bool callingServer, fbFocus;
    public readonly Dictionary<int, int> playerUpgrades = new();
    public readonly List<Cooking> cookingObjects = new();
    public int LastCookingId = 1;

    /// <summary>The player state of the game running here.</summary>
    public static PlayerState Current => GameState.Current.Player;
}
