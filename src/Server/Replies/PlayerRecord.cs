using System.Text.Json.Nodes;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Replies;

/// <summary>The "player" object every reply carries: the client copies it into its own player state.</summary>
public static class PlayerRecord
{
    public const int ServerVersion = 2;

    public static JsonObject Build(TrackedPlayer player, RuleContext ctx, GreetingFlags? greeting = null)
    {
        var state = player.State;
        var (energy, nextReload) = Energy.Current(state, ctx);
        var record = new JsonObject
        {
            ["id"] = player.Id,
            ["lastmenu"] = state.LastMenu,
            ["lockednextmenu"] = state.NextMenuLocked ? 1 : 0,
            ["lastviewablemenu"] = Progression.ViewableMenu(state, ctx.Content),
            ["lastbuyedutensil"] = state.LastBoughtUtensil,
            ["sales"] = state.Sales,
            ["fbid"] = state.FbId,
            ["first_name"] = "",
            ["hash"] = player.DeviceId,
            ["topright"] = state.PendingHelps.Count > 0 ? "helpsGift" : "",
            ["dailybonus"] = Gifts.DailyGiftAvailable(state, ctx) ? 1 : 0,
            ["giftbonus"] = state.PendingInvitationGifts.Count,
            ["bonuslink"] = state.PendingLinkBonuses,
            ["coins"] = state.Coins,
            ["diamonds"] = state.Diamonds,
            ["puzzlepieces"] = state.PuzzlePieces,
            ["energy"] = energy,
            ["cookingslots"] = state.CookingSlots,
            ["serverVersion"] = ServerVersion,
            ["next_reload"] = nextReload,
        };
        var flags = greeting ?? new GreetingFlags(false, 0, "", 1, 1, 1);
        record["new_player"] = flags.NewPlayer;
        record["newmenu"] = flags.NewMenu;
        record["popupVip"] = flags.PopupVip;
        record["invitehint"] = flags.InviteHint;
        record["nativeshare"] = flags.NativeShare;
        record["nativerate"] = flags.NativeRate;
        return record;
    }
}
