using System.Globalization;
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// The customer orders page: one card per open order, in the server's order, and the countdown
/// to the next customer. The client never invents or removes an order: every list comes from the
/// server, and a countdown that ends with room asks it for the new one.
/// </summary>
public class CommandsController : Behaviour
{
    public static CommandsController current { get => GameState.Current.commandsController; set => GameState.Current.commandsController = value; }

    public List<Command> currentCommands = new();
    public Template<Command> commandPrefab = null!;
    public View commandContainer = null!;
    public Task? nextCommand;
    /// <summary>When the running countdown ends; default (empty) when the last redraw started none.</summary>
    public DateTime nextCommandDateTime;
    public List<int> commandsDeja = new();
    public bool listIsFull;

    /// <summary>Shown while there is no order on the page.</summary>
    public View emptyView = null!;

    /// <summary>The "next customer" line under the orders, told whenever a countdown starts or is dropped.</summary>
    public NextCommandCountdown nextCommandCountdown = null!;

    CancellationTokenSource? countdown;
    // The orders list the countdown belongs to, and the game time it arrived: its "active_in" counts
    // from that moment, so a redraw of the same list (a dish done, a recipe won) does not restart it.
    JsonNode? countdownList;
    double countdownListArrived;

    public override void Awake()
    {
        current = this;
        SceneWiring.Require(this, (nameof(commandPrefab), commandPrefab), (nameof(commandContainer), commandContainer));
    }

    /// <summary>Most orders open at once: one per menu reached, five at most.</summary>
    public static int MaxCommands => ClientRules.OrderCap(AppData.playerLastMenu);

    /// <summary>Redraws the orders from the orders catalogue.</summary>
    public void DisplayCommands()
    {
        nextCommandDateTime = default;
        nextCommandCountdown?.Watch();
        DebugLog.Log("nextCommandDateTime " + nextCommandDateTime.ToString(CultureInfo.InvariantCulture));
        EmptyCommands();
        DebugLog.Log("**** display commands " + (AppData.commands?.ToJsonString() ?? ""));
        foreach (var (_, element) in Reply.Members(AppData.commands as JsonArray))
        {
            if (element is not JsonObject) continue;   // neither an order nor the countdown
            int activeIn = Reply.Int(Reply.Get(element, "active_in"));
            if (activeIn != 0) { Countdown(SecondsLeft(activeIn)); continue; }
            AddCard(element);
        }
        emptyView?.SetActive(currentCommands.Count == 0);
    }

    /// <summary>What is left of the list's "active_in" since the list arrived from the server.</summary>
    double SecondsLeft(int activeIn)
    {
        if (!ReferenceEquals(countdownList, AppData.commands))
        {
            countdownList = AppData.commands;
            countdownListArrived = Time.timeAsDouble;
        }
        return Math.Max(0, activeIn - (Time.timeAsDouble - countdownListArrived));
    }

    void Countdown(double activeIn)
    {
        DebugLog.Log("*** THE SPECIAL 'ACTIVE IN' COMMAND ***");
        // The cap counts the cards made so far: the entry's place in the list matters.
        if (currentCommands.Count >= MaxCommands)
        {
            DebugLog.Log("*** On ne lance pas encore de compte à rebours");
            return;
        }
        if (countdown != null)
        {
            DebugLog.Log("StopCoroutine nextCommand");
            countdown.Cancel();
        }
        DebugLog.Log("StartCoroutine WaitForNextCommand " + activeIn.ToString("0.#", CultureInfo.InvariantCulture));
        var mine = countdown = CancellationTokenSource.CreateLinkedTokenSource(Lifetime);
        nextCommand = StartTask(_ => WaitForNextCommand(activeIn, mine.Token));
    }

    void AddCard(JsonNode? element)
    {
        int id = Reply.Int(Reply.Get(element, "id"));
        int recipeId = Reply.Int(Reply.Get(element, "recipe"));
        int nb = Reply.Int(Reply.Get(element, "nb"));
        string recipeKey = recipeId.ToString(CultureInfo.InvariantCulture);
        var recipe = Reply.Path(AppData.cookbook, "recipes", "objects", recipeKey);

        var card = commandPrefab.Instantiate(commandContainer);
        card.Init(id, recipeId, nb, Reply.Int(Reply.Get(element, "price")), Reply.Text(Reply.Get(element, "price_type")), Reply.Int(Reply.Get(element, "avatar")));
        card.SetRecipeImage(recipeId, Reply.Text(Reply.Get(recipe, "img")));
        card.SetRecipeNameText(Reply.Text(Reply.Path(AppData.texts, "recipes", recipeKey)));
        card.SetButton(Reply.Int(Reply.Get(recipe, "nb")) > nb);
        currentCommands.Add(card);

        if (commandsDeja.Contains(id)) return;
        commandsDeja.Add(id);
        if (AppData.currentTab != AppData.COMMANDS) Badge()?.Add(1);
    }

    static Notification? Badge()
    {
        var badges = AppController.current?.notifications;
        return badges != null && badges.Count > AppData.COMMANDS ? badges[AppData.COMMANDS] : null;
    }

    void EmptyCommands()
    {
        foreach (var c in currentCommands) c?.View?.Destroy();
        currentCommands.Clear();
    }

    async Task WaitForNextCommand(double timeToWait, CancellationToken ct)
    {
        // Two seconds of margin so the server has the order ready when it is asked.
        float wait = (float)timeToWait + 2f;
        nextCommandDateTime = DateTime.Now.AddSeconds(wait);
        nextCommandCountdown?.Watch();
        int max = MaxCommands;
        await Tasks.Seconds(wait, ct);
        if (currentCommands.Count >= max) return;
        DebugLog.Log("WaitForNextCommand Done => ON RELOAD LES COMMANDES!!");
        RemoteProvider.current?.CommandsReloadCall();
    }
}
