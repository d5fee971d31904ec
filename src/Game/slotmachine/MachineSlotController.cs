using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// The slot machine screen: energy and its countdown, spins paid with energy, the three reels
/// landing on what the server drew, the reward step, autoplay. It is also where every won recipe
/// and ingredient is merged into the cookbook and shown.
/// </summary>
public partial class MachineSlotController : Behaviour
{
    public const int FullEnergy = ClientRules.FullEnergy;

    public static MachineSlotController current { get => GameState.Current.machineSlotController; set => GameState.Current.machineSlotController = value; }

    public List<MachineSlotColumn> columns = new();
    public View canvasRoot = null!;
    public Template<BasicPopup> basicPopupPrefab = null!;
    public Template<Coin> coinPrefab = null!, diamondPrefab = null!;
    public Image progressBarFill = null!;
    public int nbColumns = 3;
    public int availableItemsLength = 11;
    public List<int> availableItems = new();
    public bool isPlaying;
    public JsonNode? result;
    public bool autoPlay;
    public Template<ReflectedImage> rImagePrefab = null!;
    public View playButton = null!;
    public View longPlayButton = null!;
    public SlotMachineEarning slotMachineEarning = null!;
    public Text nbEnergyTxt = null!, nbEnergyTxtOutline = null!;
    public Text moreEnergyInTxt = null!;
    public float nextEnergyIn;
    public int firstSmPlays;
    /// <summary>The cabinet's bulbs, which chase while a spin is under way.</summary>
    public MarqueeLights lights = null!;
    /// <summary>The line the winning row lands on; it blinks when the row wins.</summary>
    public View payLine = null!;

    // The countdown's text is rebuilt only when the whole seconds change, so a running countdown allocates nothing.
    int shownSeconds = int.MinValue;

    /// <summary>
    /// A refresh is due only once a countdown has run: a record without a time to the next point
    /// (0) would otherwise have the machine call the server again at every frame.
    /// </summary>
    bool countdownRunning;

    public override void Awake()
    {
        current = this;
        SceneWiring.Require(this, (nameof(canvasRoot), canvasRoot), (nameof(slotMachineEarning), slotMachineEarning),
            (nameof(coinPrefab), coinPrefab), (nameof(diamondPrefab), diamondPrefab), (nameof(basicPopupPrefab), basicPopupPrefab),
            (nameof(progressBarFill), progressBarFill), (nameof(playButton), playButton), (nameof(longPlayButton), longPlayButton),
            (nameof(nbEnergyTxt), nbEnergyTxt), (nameof(nbEnergyTxtOutline), nbEnergyTxtOutline), (nameof(moreEnergyInTxt), moreEnergyInTxt),
            (nameof(lights), lights), (nameof(payLine), payLine));
        if (columns.Count != nbColumns) throw new InvalidOperationException($"the machine was built with {columns.Count} reels, not {nbColumns}");
        Bind(PlayerState.Current.playerEnergy, ShowEnergy);
    }

    // The energy as last shown: the countdown reads it each frame without going through the player state.
    int energyShown;

    /// <summary>The energy counter, "12 / 20", in both of its copies.</summary>
    void ShowEnergy(int energy)
    {
        energyShown = energy;
        var counter = energy.ToString(CultureInfo.InvariantCulture) + " / " + FullEnergy;
        nbEnergyTxt.Content = counter;
        nbEnergyTxtOutline.Content = counter;
    }

    public override void Start()
    {
        for (int i = 0; i < columns.Count; i++)
        {
            columns[i].Init();
            if (i == nbColumns - 1) columns[i].isLastColumn = true;
        }
        firstSmPlays = Services.Settings.GetInt(StoredKeys.FirstSmPlays);
        if (Services.Localization != null) Services.Localization.SelectedLocaleChanged += RewriteCountdown;
    }

    public override void OnDestroy()
    {
        if (Services.Localization != null) Services.Localization.SelectedLocaleChanged -= RewriteCountdown;
    }

    // The countdown says the same seconds in the new language from the next frame.
    void RewriteCountdown(Locale _) => shownSeconds = int.MinValue;

    /// <summary>
    /// The turning reels and the lights, then the countdown to the next energy point; when it runs
    /// out the player record is fetched again.
    /// </summary>
    public override void Update()
    {
        // Run every frame, at rest too: what it reads is this behaviour's own (the frame's time
        // through its host, the energy as bound), the player state only when a refresh may be due.
        float deltaTime = View.Host?.Clock.DeltaTime ?? 0;
        foreach (var reel in CollectionsMarshal.AsSpan(columns))
            if (reel.speed != 0) reel.Step();
        lights.Tick(isPlaying, deltaTime);
        if (nextEnergyIn > 0) countdownRunning = true;
        nextEnergyIn -= deltaTime;
        int seconds = energyShown >= FullEnergy ? int.MaxValue : WholeSeconds(nextEnergyIn);
        if (seconds != shownSeconds)
            moreEnergyInTxt.Content = seconds == int.MaxValue ? "" : CountdownText(seconds, nextEnergyIn);
        shownSeconds = seconds;

        if (countdownRunning && nextEnergyIn < 0 && AppData.playerId != 1 && !AppData.callingServer)
        {
            AppData.callingServer = true;
            countdownRunning = false;
            var server = RemoteProvider.current;
            server?.ServerDebug("Ping Energy for user " + AppData.playerId.ToString(CultureInfo.InvariantCulture));
            server?.FirstCall();
        }
    }

    /// <summary>
    /// At rest, the next frame with work is the one where the countdown's text changes (its next
    /// whole second; never with a full gauge) or where the countdown passes zero and the player is
    /// asked for again; while the reels turn or the lights chase, every frame.
    /// </summary>
    public override double RestSeconds
    {
        get
        {
            if (isPlaying || !lights.AtRest) return 0;
            foreach (var reel in CollectionsMarshal.AsSpan(columns))
                if (reel.speed != 0) return 0;
            // Past zero: a refresh not yet asked for is looked at every frame; one asked for waits for its reply.
            if (nextEnergyIn <= 0) return countdownRunning ? 0 : double.PositiveInfinity;
            double untilRefresh = nextEnergyIn + PastTheMark;
            if (energyShown >= FullEnergy) return untilRefresh;
            return Math.Min(untilRefresh, nextEnergyIn - Math.Floor(nextEnergyIn) + PastTheMark);
        }
    }

    // A rest ends just after the moment it waits for, so that frame sees the new second.
    const double PastTheMark = 0.002;

    /// <summary>
    /// The countdown runs through every text of its period (and, after a long absence, hours): their
    /// characters are made ahead, in the player's language.
    /// </summary>
    public void MakeGlyphsAhead() => moreEnergyInTxt.GlyphsAhead =
        SlotMachineEarning.CharactersOf(CountdownTexts.Append(CountdownFormat.Replace("{0}", secondsToHhMmSs(3600), StringComparison.Ordinal)));

    static string secondsToHhMmSs(float totalNumberOfSeconds) => TimeText.secondsToHhMmSs(totalNumberOfSeconds);

    /// <summary>
    /// The countdown texts of a whole energy period in the player's language, made once per language:
    /// a running countdown then allocates nothing. One table object, swapped whole, so games running
    /// side by side in other languages never read one language's texts under another's format.
    /// </summary>
    static string[] CountdownTexts
    {
        get
        {
            var format = CountdownFormat;
            var table = countdownTable;
            if (table == null || table.Format != format) countdownTable = table = new CountdownTable(format, MakeCountdownTexts(600, format));
            return table.Texts;
        }
    }

    sealed record CountdownTable(string Format, string[] Texts);

    static volatile CountdownTable? countdownTable;

    static string CountdownFormat => GameText.Get("machine", "energy_next", "+1 dans {0}");

    static string[] MakeCountdownTexts(int upTo, string format)
    {
        var texts = new string[upTo + 2];
        for (int s = -1; s <= upTo; s++) texts[s + 1] = format.Replace("{0}", secondsToHhMmSs(s), StringComparison.Ordinal);
        return texts;
    }

    /// <summary>Whole seconds left, -1 once under zero; a time beyond reason (an infinite one from a reply) is held at a billion.</summary>
    static int WholeSeconds(float s)
    {
        float whole = MathF.Floor(s);
        if (!(whole >= -1f)) return -1;
        return whole >= 1e9f ? 1_000_000_000 : (int)whole;
    }

    /// <summary>The text depends only on the whole seconds left (or on being under zero).</summary>
    static string CountdownText(int wholeSeconds, float exact) =>
        wholeSeconds + 1 < CountdownTexts.Length ? CountdownTexts[wholeSeconds + 1] : CountdownFormat.Replace("{0}", secondsToHhMmSs(MathF.Min(exact, wholeSeconds + 1)), StringComparison.Ordinal);

    /// <summary>Redraws the energy gauge.</summary>
    public void UpdateProgressBar()
    {
        progressBarFill.FillAmount = AppData.playerEnergy / (float)FullEnergy;
    }

    public void OnClickPlayButton() => LaunchSlotMachine();

    public void OnBeginAutoPlay()
    {
        DebugLog.Log("Begin AutoPlay!");
        autoPlay = true;
        SwapButtons(playButton, longPlayButton);
        LaunchSlotMachine();
    }

    public void OnStopAutoPlay()
    {
        DebugLog.Log("Stop AutoPlay!");
        autoPlay = false;
        SwapButtons(longPlayButton, playButton);
    }

    /// <summary>
    /// Play and Stop share one place: the one shown gives way to the other, and the focus ring
    /// follows, so Enter that started autoplay from the keyboard can stop it again.
    /// </summary>
    void SwapButtons(View from, View to)
    {
        var keyboard = Host?.Input.Keyboard;
        bool ringed = keyboard?.Focused is { } focused && focused.View == from;
        from.SetActive(false);
        to.SetActive(true);
        if (ringed && to.Get<Button>() is { } button) keyboard!.FocusOn(button);
    }

    /// <summary>Receives a share result of the social network; nothing follows from it.</summary>
    void ShareCallback(SocialShareResult result) => DebugLog.Log("ShareCallback!");
}
