using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

// The start-up call that loads the whole game state, the diagnostic reports and the account link.
public partial class RemoteProvider
{
    /// <summary>Loads the whole game state: player record, catalogues, shops, running cookings, greeting.</summary>
    public void FirstCall()
    {
        DebugLog.Log("platform: " + platform);
        DebugLog.Log(serverApi + "/init");
        Send(Endpoints.Init, LoadingIndicator.None, true, OnStartUpReply,
             "", platform, AppData.localeText);
    }

    /// <summary>
    /// The start-up call again after the player chose another language: the server's names (recipes,
    /// ingredients, utensils) come back in it at once. Nothing greets the player a second time.
    /// </summary>
    public void ReloadInNewLanguage()
    {
        DebugLog.Log(serverApi + "/init " + AppData.localeText);
        Send(Endpoints.Init, LoadingIndicator.Task, true, www => OnStartUpReply(www, greet: false),
             "", platform, AppData.localeText);
    }

    void OnStartUpReply(WebResponse www) => OnStartUpReply(www, greet: true);

    void OnStartUpReply(WebResponse www, bool greet)
    {
        var reply = Document(www, log: true);
        if (reply == null)
        {
            // Without a readable game state the player would wait behind the fade for ever: offer the retry.
            DebugLog.Warning("the start-up reply is not a JSON document");
            ShowConnectionLost(false);
            return;
        }
        var player = Reply.Get(reply, PlayerRecordFields.Player);
        UpdatePlayerData(player, false);
        if (updateVersion) return;

        AppData.texts = Reply.Get(reply, "texts");
        AppData.cookbook = Reply.Get(reply, "collection");
        AppData.upgrades = Reply.Get(reply, "upgrades");
        AppData.utensils = Reply.Get(reply, "utensils");
        AppData.cookings = Reply.Get(reply, "cookings");
        AppData.commands = Reply.Get(reply, "commands");
        AppData.challenges = Reply.Get(reply, "challenges");

        // Each screen builds itself from the catalogues; one that fails must not keep the game behind the fade.
        BuildScreen("upgrades", () => UpgradesController.current.DisplayUpgrades(Reply.Get(reply, "upgrades")));
        BuildScreen("shop", () => ShopController.current.DisplayItems(Reply.Get(reply, "shop")));
        BuildScreen("shop2", () => Shop2Controller.current.DisplayItems(Reply.Get(reply, "shop2")));
        BuildScreen("cookings", () => CookbookController.current.InitCookingObjects());
        // A reload for the language keeps the menu the player was reading.
        int reached = Math.Min(AppData.playerLastMenu, AppData.playerLastViewableMenu);
        if (greet || AppData.currentMenu < 1 || AppData.currentMenu > AppData.playerLastViewableMenu) AppData.currentMenu = reached;
        BuildScreen("cookbook", () => CookbookController.current.BuildCookbook());
        BuildScreen("orders", () => CommandsController.current.DisplayCommands());
        BuildScreen("challenges", () => ChallengesController.current.DisplayChallenges());
        BuildScreen("energy", () => MachineSlotController.current.UpdateProgressBar());
        BuildScreen("reward glyphs", () => MachineSlotController.current?.slotMachineEarning?.MakeGlyphsAhead());
        BuildScreen("countdown glyphs", () => MachineSlotController.current?.MakeGlyphsAhead());

        AppController.current.InitFade();
        GameEvents.Raise(GameEvent.GameLoaded);
        if (greet) Greet(player);
    }

    static void BuildScreen(string name, Action build)
    {
        try { build(); }
        catch (Exception e)
        {
            DebugLog.Error("the " + name + " screen could not be built from the start-up reply");
            DebugLog.Exception(e);
        }
    }

    /// <summary>At most one greeting popup, chosen from the player record: the first match wins.</summary>
    static void Greet(JsonNode? player)
    {
        var app = AppController.current;
        int Int(string key) => Reply.Int(Reply.Get(player, key));

        // A new player who left during the introduction meets it again at the next start.
        if (Reply.Bool(Reply.Get(player, PlayerRecordFields.NewPlayer)) || Services.Settings.GetInt(StoredKeys.IntroPending) == 1) { app.DisplayIntroPopup(0, 1); return; }
        if (Int(PlayerRecordFields.NewMenu) == 1) { app.DisplayHintPopup(9, true, true); return; }
        if (Reply.Is(Reply.Get(player, PlayerRecordFields.PopupVip), PlayerRecordFields.PopupVipShown)) { app.DisplayVipHintPopup(); return; }

        bool invite = Int(PlayerRecordFields.InviteHint) != 0, share = Int(PlayerRecordFields.NativeShare) != 0, rate = Int(PlayerRecordFields.NativeRate) != 0;
        if (invite && share) { if (!rate) app.DisplayHintPopup(8, true, false); }
        else if (invite) app.DisplayHintPopup(7, true, false);
        else app.DisplayHintPopup(AppData.playerFbId != "" ? 3 : 4, true, false);
    }

    /// <summary>A diagnostic line for the server's logs; its reply and any failure are ignored.</summary>
    public void ServerDebug(string str) => Send(Endpoints.ServerDebug, LoadingIndicator.None, false, null, str);

    /// <summary>Links the device to a social-network account; the server may answer with a new identity.</summary>
    public void FbConnected(string fbId) =>
        Send(Endpoints.FbConnected, LoadingIndicator.None, true, OnAccountLinked, fbId);

    void OnAccountLinked(WebResponse www)
    {
        AppFacebook.current.GetFbName();
        var reply = Document(www, log: true);
        if (reply == null) return;
        var newId = Reply.Text(Reply.Get(reply, "newId"));
        if (newId != "")
        {
            DebugLog.Log("**** SET NEW ID => " + Shortened(newId));
            AdoptIdentity(newId);
        }
        AppController.current.ReloadApp();
    }
}
