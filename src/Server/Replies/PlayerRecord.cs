using System.Text.Json;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Replies;

/// <summary>
/// The "player" object every reply carries: the client copies it into its own player state. Its figures are
/// taken when the reply is built, so what the rule does afterwards never shows in it.
/// </summary>
public sealed class PlayerRecord : ReplyPart
{
    public const int ServerVersion = 2;

    private static readonly GreetingFlags NoGreeting = new(false, 0, "", 1, 1, 1);

    private readonly long _id;
    private readonly int _lastMenu, _lockedNextMenu, _lastViewableMenu, _lastBoughtUtensil, _sales;
    private readonly string _fbId, _fbName, _hash, _topRight;
    private readonly int _dailyBonus, _giftBonus, _bonusLink, _coins, _diamonds, _puzzlePieces, _energy, _cookingSlots, _nextReload;
    private readonly GreetingFlags _greeting;

    private PlayerRecord(TrackedPlayer player, RuleContext ctx, GreetingFlags? greeting)
    {
        var state = player.State;
        _id = player.Id;
        _lastMenu = state.LastMenu;
        _lockedNextMenu = state.NextMenuLocked ? 1 : 0;
        _lastViewableMenu = Progression.ViewableMenu(state, ctx.Content);
        _lastBoughtUtensil = state.LastBoughtUtensil;
        _sales = state.Sales;
        _fbId = state.FbId;
        _fbName = state.FbName;
        _hash = player.DeviceId;
        _topRight = state.PendingHelps.Count > 0 ? "helpsGift" : "";
        _dailyBonus = Gifts.DailyGiftAvailable(state, ctx) ? 1 : 0;
        _giftBonus = state.PendingInvitationGifts.Count;
        _bonusLink = state.PendingLinkBonuses;
        _coins = state.Coins;
        _diamonds = state.Diamonds;
        _puzzlePieces = state.PuzzlePieces;
        (_energy, _nextReload) = Energy.Current(state, ctx);
        _cookingSlots = state.CookingSlots;
        _greeting = greeting ?? NoGreeting;
    }

    public static PlayerRecord Build(TrackedPlayer player, RuleContext ctx, GreetingFlags? greeting = null) => new(player, ctx, greeting);

    public override void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("id", _id);
        w.WriteNumber("lastmenu", _lastMenu);
        w.WriteNumber("lockednextmenu", _lockedNextMenu);
        w.WriteNumber("lastviewablemenu", _lastViewableMenu);
        w.WriteNumber("lastbuyedutensil", _lastBoughtUtensil);
        w.WriteNumber("sales", _sales);
        w.WriteString("fbid", _fbId);
        w.WriteString("first_name", _fbName);
        w.WriteString("hash", _hash);
        w.WriteString("topright", _topRight);
        w.WriteNumber("dailybonus", _dailyBonus);
        w.WriteNumber("giftbonus", _giftBonus);
        w.WriteNumber("bonuslink", _bonusLink);
        w.WriteNumber("coins", _coins);
        w.WriteNumber("diamonds", _diamonds);
        w.WriteNumber("puzzlepieces", _puzzlePieces);
        w.WriteNumber("energy", _energy);
        w.WriteNumber("cookingslots", _cookingSlots);
        w.WriteNumber("serverVersion", ServerVersion);
        w.WriteNumber("next_reload", _nextReload);
        w.WriteBoolean("new_player", _greeting.NewPlayer);
        w.WriteNumber("newmenu", _greeting.NewMenu);
        w.WriteString("popupVip", _greeting.PopupVip);
        w.WriteNumber("invitehint", _greeting.InviteHint);
        w.WriteNumber("nativeshare", _greeting.NativeShare);
        w.WriteNumber("nativerate", _greeting.NativeRate);
        w.WriteEndObject();
    }
}
