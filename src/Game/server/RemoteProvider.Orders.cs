using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

// Order and challenge calls: each reply brings a fresh player record and a fresh catalogue.
public partial class RemoteProvider
{
    /// <summary>Serves an order. The dishes were already taken off on the client, and that count stands.</summary>
    public void SellRecipeCall(int commandId) => Send(Endpoints.SellRecipe, LoadingIndicator.None, true, www =>
    {
        DebugLog.Log("SellRecipe reply:");
        var reply = Document(www, log: true);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        AppData.commands = Catalogue<JsonArray>(reply, "commands", AppData.commands);
        CommandsController.current?.DisplayCommands();
        CookbookController.current?.BuildCookbook();
    }, Number(commandId));

    /// <summary>Fetches the orders when there is room for a new one.</summary>
    public void CommandsReloadCall() => Send(Endpoints.CommandsReload, LoadingIndicator.None, true, www =>
    {
        var reply = Document(www, log: false);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        AppData.commands = Catalogue<JsonArray>(reply, "commands", AppData.commands);
        CommandsController.current?.DisplayCommands();
    });

    /// <summary>Claims a finished challenge; its coins, diamonds and energy come with the player record.</summary>
    public void ChallengeReclaim(int challengeId) => Send(Endpoints.ChallengeReclaim, LoadingIndicator.None, true, www =>
    {
        var reply = Document(www, log: true);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        MachineSlotController.current?.UpdateProgressBar();
        AppData.challenges = Catalogue<JsonArray>(reply, "challenges", AppData.challenges);
        ChallengesController.current?.DisplayChallenges();
    }, Number(challengeId));
}
