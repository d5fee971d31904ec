using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

// Cookbook and cooking calls: the recipe collection, cookings, menu completion, utensils, ingredients.
public partial class RemoteProvider
{
    /// <summary>Reloads the recipe collection (dropping any counts edited on the client since) and redraws the page.</summary>
    public Task CookbookCall() => Send(Endpoints.Cookbook, LoadingIndicator.None, true, www =>
    {
        var reply = Document(www, log: false);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        AppData.cookbook = Catalogue<JsonObject>(reply, "collection", AppData.cookbook);
        CookbookController.current?.BuildCookbook();
    });

    /// <summary>Registers a launched cooking of a recipe; the local cooking id stays on the client.</summary>
    public void CookAction(int cookingId, int recipeId) => Send(Endpoints.Cook, LoadingIndicator.None, true, www =>
    {
        var reply = Document(www, log: false);
        if (!Reply.Is(Reply.Get(reply, "result"), "ok")) return;
        CookbookController.current?.SetCookingHash(cookingId, Reply.Text(Reply.Get(reply, "hash")));
    }, Number(recipeId));

    /// <summary>Reports a finished cooking by its recipe and the hash the server gave it ("" when none came).</summary>
    public void CompletedCookAction(int cookingId, int recipeId, string? hash) => Send(Endpoints.CompletedCook, LoadingIndicator.None, true, www =>
    {
        DebugLog.Log("CompletedCookCororoutine Okay!");
        var reply = Document(www, log: true);
        if (!Reply.Is(Reply.Get(reply, "result"), "ok"))
        {
            DebugLog.Log("******* OOUPS **** ");
            return;
        }
        GameEvents.Raise(GameEvent.CookingDone);
        AppController.current?.AddDishToJson(recipeId);
        // Without a hash several cookings may look alike: the one that reported is known by its local id.
        if (string.IsNullOrEmpty(hash)) CookbookController.current?.RemoveCookingById(cookingId);
        else CookbookController.current?.RemoveCookingObject(hash);
        CommandsController.current?.DisplayCommands();
    }, Number(recipeId), hash ?? "");

    /// <summary>Completes the last reached menu; the page moves on to the new menu unless it is a VIP one.</summary>
    public void CompleteMenuAction() => Send(Endpoints.CompleteMenu, LoadingIndicator.Caller, true, www =>
    {
        var reply = Document(www, log: false);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        if (Reply.Is(Reply.Get(reply, "result"), "ok")) GameEvents.Raise(GameEvent.MenuUnlocked);
        MachineSlotController.current?.UpdateProgressBar();
        if (AppData.playerLastViewableMenu < AppData.playerLastMenu) AppController.current?.DisplayVipHintPopup();
        else AppData.currentMenu = AppData.playerLastMenu;
        CookbookController.current?.BuildCookbook();
    });

    /// <summary>Buys the utensil that opens the next menu.</summary>
    public void BuyUtensil(int utensilId) => Send(Endpoints.BuyUtensil, LoadingIndicator.Caller, true, www =>
    {
        DebugLog.Log("BuyUtensilCororoutine Okay!");
        var reply = Document(www, log: true);
        if (!Reply.Is(Reply.Get(reply, "result"), "ok"))
        {
            DebugLog.Log("******* OOUPS **** ");
            return;
        }
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        GameEvents.Raise(GameEvent.MenuUnlocked);
        CookbookController.current?.BuildCookbook();
        MachineSlotController.current?.slotMachineEarning?.DisplayUtensil(utensilId,
            Reply.Text(Reply.Path(reply, "utensil", "name")), Reply.Text(Reply.Path(reply, "utensil", "img")));
    }, Number(utensilId));

    /// <summary>Buys the units of an ingredient the market offered.</summary>
    public void BuyIngredient(int ingrId) => Send(Endpoints.BuyIngredient, LoadingIndicator.Task, true, www =>
    {
        var reply = Document(www, log: true);
        if (Reply.Is(Reply.Get(reply, "result"), "ok"))
        {
            UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
            MachineSlotController.current?.DisplayIngredientEarning(Reply.Get(reply, "ingredients"), "");
        }
        else if (Reply.Is(Reply.Get(reply, "error"), "notEnough"))
            AppController.current?.LocalizedErrorMessage(
                Reply.Is(Reply.Get(reply, "price_type"), "diamond") ? "notEnoughDiamonds" : "notEnoughCoins", false);
    }, Number(ingrId));

    /// <summary>Asks whether an ingredient can be bought, and offers it when the market is open.</summary>
    public void IngredientMarket(int ingrId) => Send(Endpoints.IngredientMarket, LoadingIndicator.Task, true, www =>
    {
        var reply = Document(www, log: true);
        if (reply == null || !Reply.Is(Reply.Get(reply, "result"), "ok")) return;
        var market = Reply.Get(reply, "market");
        if (Reply.Is(market, "open"))
            AppController.current?.DisplayIngredientMarket(ingrId, Reply.Int(Reply.Get(reply, "nb")),
                Reply.Int(Reply.Get(reply, "price")), Reply.Text(Reply.Get(reply, "price_type")));
        else if (Reply.Is(market, "closed"))
            AppController.current?.DisplayHintPopup(12, true, false);
    }, Number(ingrId));
}
