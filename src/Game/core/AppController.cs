using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The root screen controller: canvas width, start-up fade, connection-lost panel, loading
/// indicator, hub counters and gift buttons, tab badges, messages and the help popups, and the
/// application's life cycle (launch, pause, resume, reconnect).
/// </summary>
public partial class AppController : Behaviour
{
    public static AppController current;

    public Locale localeEN, localeFR;
    public View canvasRoot;
    public View initFade;
    public View connectionLostPanel;
    public View loadSpinner;
    public Template<ErrorMessage> messageTemplate;
    public ErrorMessage theErrorMessage;
    public Text hubCoinsText, hubDiamondsText, hubPuzzlePiecesText;
    public View hubOptionsButton;
    public View giftButton, newInvitesButton, dailyGiftButton, bonusGiftButton;
    public TabGroup tabGroup;
    public List<Notification> notifications = new();
    public bool launching = true;
    public bool paused;
    public int popupIntroDeja = -1;
    public Template<PopupHelp> helpPopupTemplate;
    /// <summary>The canvas scaler of the main canvas (its match setting follows the screen's shape).</summary>
    public CanvasScaler canvasScaler;

    public override void Awake()
    {
        current = this;
        var scaler = canvasScaler ?? Host?.Scaler;
        if (scaler != null)
        {
            if ((float)Screen.width / Screen.height >= 1f) { scaler.MatchWidthOrHeight = 1f; Host?.RefreshCanvas(); }
            float m = scaler.MatchWidthOrHeight;
            AppData.canvasWidthB = MathF.Abs(m - 1f) * AppData.canvasWidth + ((float)Screen.width / Screen.height) * m * AppData.canvasHeight;
        }
    }

    /// <summary>Hides the start-up fade.</summary>
    public void InitFade() => initFade?.SetActive(false);

    /// <summary>Redraws the hub counters from the player state.</summary>
    public void UpdatePlayerData()
    {
        if (hubCoinsText != null) hubCoinsText.Content = AppData.playerCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (hubDiamondsText != null) hubDiamondsText.Content = AppData.playerDiamonds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (hubPuzzlePiecesText != null) hubPuzzlePiecesText.Content = AppData.playerPuzzlePieces.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/4";
    }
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
