using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The root screen controller: canvas width, start-up fade, connection-lost panel, loading
/// indicator, hub counters and gift buttons, tab badges, messages and the help popups, and the
/// application's life cycle (launch, pause, resume, reconnect).
/// </summary>
public partial class AppController : Behaviour
{
    public static AppController current { get => GameState.Current.appController; set => GameState.Current.appController = value; }

    public Locale localeEN = null!, localeFR = null!;
    public View canvasRoot = null!;
    public View initFade = null!;
    public View connectionLostPanel = null!;
    public View loadSpinner = null!;
    public Template<ErrorMessage> messageTemplate = null!;
    public ErrorMessage? theErrorMessage;
    public Text hubCoinsText = null!, hubDiamondsText = null!, hubPuzzlePiecesText = null!;
    public View hubOptionsButton = null!;
    public View giftButton = null!, newInvitesButton = null!, dailyGiftButton = null!, bonusGiftButton = null!;
    public TabGroup tabGroup = null!;
    public List<Notification> notifications = new();
    public bool launching = true;
    public bool paused;
    public int popupIntroDeja = -1;
    public Template<PopupHelp> helpPopupTemplate = null!;
    /// <summary>The canvas scaler of the main canvas (its match setting follows the screen's shape).</summary>
    public CanvasScaler canvasScaler = null!;

    public override void Awake()
    {
        current = this;
        SceneWiring.Require(this, (nameof(canvasRoot), canvasRoot), (nameof(canvasScaler), canvasScaler),
            (nameof(initFade), initFade), (nameof(connectionLostPanel), connectionLostPanel), (nameof(loadSpinner), loadSpinner),
            (nameof(messageTemplate), messageTemplate), (nameof(helpPopupTemplate), helpPopupTemplate),
            (nameof(hubCoinsText), hubCoinsText), (nameof(hubDiamondsText), hubDiamondsText), (nameof(hubPuzzlePiecesText), hubPuzzlePiecesText),
            (nameof(hubOptionsButton), hubOptionsButton), (nameof(giftButton), giftButton), (nameof(newInvitesButton), newInvitesButton),
            (nameof(dailyGiftButton), dailyGiftButton), (nameof(bonusGiftButton), bonusGiftButton), (nameof(tabGroup), tabGroup),
            (nameof(localeEN), localeEN), (nameof(localeFR), localeFR));
        if (notifications.Count != PageTable.TabCount)
            throw new InvalidOperationException($"AppController has {notifications.Count} tab badges for {PageTable.TabCount} tabs");
        // The hub's counters follow the player's coins, diamonds and pieces wherever they are written.
        var player = PlayerState.Current;
        Bind(player.playerCoins, coins => hubCoinsText.Content = Plain(coins));
        Bind(player.playerDiamonds, diamonds => hubDiamondsText.Content = Plain(diamonds));
        Bind(player.playerPuzzlePieces, pieces => hubPuzzlePiecesText.Content = Plain(pieces) + "/4");
        // Portrait keeps the reference width, landscape the reference height, at every window size.
        canvasScaler.MatchFollowsShape = true;
        Host!.CanvasResized += OnCanvasResized;
        Host.RefreshCanvas();
        OnCanvasResized();
    }

    public override void OnDestroy()
    {
        if (Host != null) Host.CanvasResized -= OnCanvasResized;
    }

    void OnCanvasResized()
    {
        if (Host is not { } host) return;
        AppData.canvasWidthB = host.CanvasWidth;
        AppData.canvasHeightB = host.CanvasHeight;
    }

    /// <summary>Hides the start-up fade.</summary>
    public void InitFade()
    {
        initFade.SetActive(false);
        EndRetry();
    }

    /// <summary>Redraws the hub counters from the player state (they are bound to it, so this is seldom needed).</summary>
    public void UpdatePlayerData()
    {
        hubCoinsText.Content = Plain(AppData.playerCoins);
        hubDiamondsText.Content = Plain(AppData.playerDiamonds);
        hubPuzzlePiecesText.Content = Plain(AppData.playerPuzzlePieces) + "/4";
    }

    static string Plain(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public partial class AppController
{
    public List<LocalNotification> potentialNotifications = new();
    public List<int> ScheduledNotifications = new();

    /// <summary>Keeps only the pending notifications still to come.</summary>
    public void CleanPotentialNotifications()
    {
        var now = DateTime.Now;
        potentialNotifications = potentialNotifications.Where(n => n.FireTime > now).ToList();
    }

    /// <summary>A notification to schedule if the game goes to the background before it is due.</summary>
    public void AddPotentialNotification(LocalNotification not)
    {
        CleanPotentialNotifications();
        potentialNotifications.Add(not);
    }
}
