using Yumlira.Engine;

namespace Yumlira.Game;

// Launch, pause, resume and reconnect: every road ends in the start-up call.
public partial class AppController
{
    public override void Start()
    {
        initFade.SetActive(true);
        LocalNotificationsChannel.Register(commonNotificationsChannel);
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        if (launching)
        {
            LocalNotificationsChannel.CancelAll(this);
            StartTask(LaunchTask);
        }
        else if (paused)
        {
            paused = false;
            AppResume();
        }
    }

    public override void OnApplicationPause(bool pausing)
    {
        // Only a running game pauses: before the launch has settled there is nothing to reload or remind.
        if (!pausing || AppData.fbFocus || launching) return;
        paused = true;
        ScheduleNotifications();
    }

    async Task LaunchTask(CancellationToken ct)
    {
        initFade.SetActive(true);
        if (launching)
        {
            var loc = Services.Localization;
            await Tasks.Until(() => loc.IsInitialized, ct);
            var system = loc.ForLanguage(Services.Device.SystemLanguage);
            if (system != null)
            {
                AppData.localeText = system.DisplayName;
                var stored = Services.Settings.GetString(StoredKeys.SelectedLocale);
                if (stored == "en" || stored == "fr")
                {
                    loc.SelectedLocale = stored == "fr" ? localeFR : localeEN;
                    AppData.localeText = loc.SelectedLocale.DisplayName;
                }
                else loc.SelectedLocale = system;
            }
            launching = false;
        }
        else await Tasks.NextFrame(ct);
        RemoteProvider.current.FirstCall();
    }

    /// <summary>Reloads the whole game state (after a pause or a lost connection).</summary>
    public void AppResume()
    {
        LocalNotificationsChannel.CancelAll(this);
        EmptyCookingObjects();
        DropCookingNotifications();
        RemoteProvider.current.Init();
        initFade.SetActive(true);
        RemoteProvider.current.FirstCall();
    }

    /// <summary>Runs the launch again: after the first launch it only shows the fade and calls the server.</summary>
    public void ReloadApp() => StartTask(LaunchTask);

    public void TryReconnect()
    {
        connectionLostPanel.SetActive(false);
        AppResume();
        // The retry shows that it is under way until the reload answers or fails again.
        retrying = true;
        ShowLoading(true);
        loadSpinner.SetAsLastSibling();
    }

    bool retrying;

    /// <summary>
    /// The game can't go on with the server: shown alone, over everything. <paramref name="deviceRemoved"/>
    /// when the server no longer knows this computer (taken off its account from another device): the
    /// panel says so instead of blaming the connection, and "Try again" starts this computer afresh.
    /// </summary>
    public void ConnectionLost(bool deviceRemoved = false)
    {
        Overlays.SayWhyLost(connectionLostPanel, deviceRemoved);
        MachineSlotController.current.Reinit();
        EndRetry();
        // The panel is all the player sees: the popups under it belonged to the game before the loss.
        // They go without a sound of their own: the loss is what the player hears.
        MachineSlotController.current.slotMachineEarning?.Dismiss();
        foreach (var popup in canvasRoot.Children.ToArray())
            if (popup.Get<PopupHelp>() != null || popup.Get<BasicPopup>() != null)
            {
                popup.Get<PopupSound>()?.GoneQuietly();
                popup.Destroy();
            }
        GameEvents.Raise(GameEvent.ConnectionLost);
        connectionLostPanel.SetActive(true);
        connectionLostPanel.SetAsLastSibling();
    }

    /// <summary>The retry's reload answered (or failed): its spinner goes.</summary>
    internal void EndRetry()
    {
        if (!retrying) return;
        retrying = false;
        ShowLoading(false);
    }

    /// <summary>A dish came out of the oven: one more of the recipe, and the page redrawn if it shows that menu.</summary>
    public void AddDishToJson(int recipeId)
    {
        var recipe = Reply.Path(AppData.cookbook, "recipes", "objects", recipeId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (recipe is not System.Text.Json.Nodes.JsonObject obj) return;
        obj["nb"] = (int)Math.Min((long)Reply.Int(Reply.Get(obj, "nb")) + 1, int.MaxValue);
        if (Reply.Int(Reply.Get(obj, "menu")) == AppData.currentMenu) CookbookController.current.BuildCookbook();
    }

    /// <summary>Destroys every running cooking timer before a reload.</summary>
    public void EmptyCookingObjects()
    {
        foreach (var c in AppData.cookingObjects) c?.View?.Destroy();
        AppData.cookingObjects.Clear();
    }

    public void ChangeLanguage(string lang)
    {
        AppData.selectedLocale = lang;
        Services.Settings.SetString(StoredKeys.SelectedLocale, lang);
        Services.Localization.SelectedLocale = lang == "fr" ? localeFR : localeEN;
        var before = AppData.localeText;
        AppData.localeText = Services.Localization.SelectedLocale.DisplayName;
        // The server's names (recipes, ingredients) follow at once, once the game has any to redo.
        if (AppData.localeText != before && AppData.texts != null && !launching) RemoteProvider.current?.ReloadInNewLanguage();
    }
}
