using System.Text.Json;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;
using Fields = Yumlira.Protocol.PlayerRecordFields;

namespace Yumlira.Server.Replies;

/// <summary>
/// The "player" object most replies carry: the client copies it into its own player state. A rule only says
/// where it goes (<see cref="Here"/>); the request pipeline builds it once the rule is done, before the
/// commit, so it shows the player as the request leaves it.
/// </summary>
public sealed class PlayerRecord : ReplyPart
{
    public const int ServerVersion = Fields.ProtocolVersion;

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
        _topRight = state.PendingHelps.Count > 0 ? Fields.HelpsGiftWaiting : "";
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

    /// <summary>The reply member that holds the record.</summary>
    public const string Member = Fields.Player;

    /// <summary>Keeps the record's place in a reply; the request pipeline builds it there once the rule is done.</summary>
    public static ReplyValue Here => ReplyValue.PlayerRecordPlace;

    public override void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber(Fields.Id, _id);
        w.WriteNumber(Fields.LastMenu, _lastMenu);
        w.WriteNumber(Fields.LockedNextMenu, _lockedNextMenu);
        w.WriteNumber(Fields.LastViewableMenu, _lastViewableMenu);
        w.WriteNumber(Fields.LastBoughtUtensil, _lastBoughtUtensil);
        w.WriteNumber(Fields.Sales, _sales);
        w.WriteString(Fields.FbId, _fbId);
        w.WriteString(Fields.FirstName, _fbName);
        w.WriteString(Fields.Hash, _hash);
        w.WriteString(Fields.TopRight, _topRight);
        w.WriteNumber(Fields.DailyBonus, _dailyBonus);
        w.WriteNumber(Fields.GiftBonus, _giftBonus);
        w.WriteNumber(Fields.BonusLink, _bonusLink);
        w.WriteNumber(Fields.Coins, _coins);
        w.WriteNumber(Fields.Diamonds, _diamonds);
        w.WriteNumber(Fields.PuzzlePieces, _puzzlePieces);
        w.WriteNumber(Fields.Energy, _energy);
        w.WriteNumber(Fields.CookingSlots, _cookingSlots);
        w.WriteNumber(Fields.ServerVersion, ServerVersion);
        w.WriteNumber(Fields.NextReload, _nextReload);
        w.WriteBoolean(Fields.NewPlayer, _greeting.NewPlayer);
        w.WriteNumber(Fields.NewMenu, _greeting.NewMenu);
        w.WriteString(Fields.PopupVip, _greeting.PopupVip);
        w.WriteNumber(Fields.InviteHint, _greeting.InviteHint);
        w.WriteNumber(Fields.NativeShare, _greeting.NativeShare);
        w.WriteNumber(Fields.NativeRate, _greeting.NativeRate);
        w.WriteEndObject();
    }
}
