namespace Yumlira.Protocol;

/// <summary>
/// The "player" object most replies carry, which the client copies into its player state: its member
/// names, in the order the server writes them.
/// </summary>
public static class PlayerRecordFields
{
    /// <summary>The reply member that holds the record.</summary>
    public const string Player = "player";

    public const string Id = "id";
    public const string LastMenu = "lastmenu";
    public const string LockedNextMenu = "lockednextmenu";
    public const string LastViewableMenu = "lastviewablemenu";
    public const string LastBoughtUtensil = "lastbuyedutensil";
    public const string Sales = "sales";
    public const string FbId = "fbid";
    public const string FirstName = "first_name";
    public const string Hash = "hash";
    public const string TopRight = "topright";
    public const string DailyBonus = "dailybonus";
    public const string GiftBonus = "giftbonus";
    public const string BonusLink = "bonuslink";
    public const string Coins = "coins";
    public const string Diamonds = "diamonds";
    public const string PuzzlePieces = "puzzlepieces";
    public const string Energy = "energy";
    public const string CookingSlots = "cookingslots";
    public const string ServerVersion = "serverVersion";
    public const string NextReload = "next_reload";

    // The greeting the start-up reply asks for.
    public const string NewPlayer = "new_player";
    public const string NewMenu = "newmenu";
    public const string PopupVip = "popupVip";
    public const string InviteHint = "invitehint";
    public const string NativeShare = "nativeshare";
    public const string NativeRate = "nativerate";

    /// <summary>"topright" holds this when helps are waiting to be collected.</summary>
    public const string HelpsGiftWaiting = "helpsGift";

    /// <summary>"popupVip" holds this when the VIP notice is to be shown.</summary>
    public const string PopupVipShown = "popupVip";

    /// <summary>The protocol version both sides speak; a record announcing a higher one tells the client to update.</summary>
    public const int ProtocolVersion = 2;
}
