namespace Yumlira.Game;

/// <summary>What happens in the game that the player hears: each has its row in <see cref="SoundCues"/>.</summary>
public enum GameEvent
{
    ButtonTap,
    PageSlide,
    PopupOpen,
    PopupClose,
    CoinsFly,
    CoinsLand,
    DiamondsFly,
    DiamondsLand,
    SpinStart,
    /// <summary>A reel came to rest; the step is the reel's place (0, 1, 2), so the three stops rise.</summary>
    ReelStop,
    WinCoins,
    WinDiamonds,
    WinRecipe,
    WinIngredients,
    WinPuzzle,
    SpinLost,
    Confetti,
    CookingLaunched,
    CookingDone,
    OrderServed,
    ChallengeClaimed,
    UpgradeBought,
    ShopPurchase,
    MenuUnlocked,
    /// <summary>A gift came through (daily gift, link bonus, invitations, helps).</summary>
    GiftReceived,
    /// <summary>The game said no: not enough coins or diamonds, an ingredient missing, no free slot.</summary>
    Refused,
    ConnectionLost,
    /// <summary>The reload after a lost connection came through.</summary>
    ConnectionBack,
    /// <summary>A start-up reply was applied: the hub is on the screen (no sound of its own; the music starts).</summary>
    GameLoaded,
}
