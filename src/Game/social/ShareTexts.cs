namespace Yumlira.Game;

/// <summary>
/// What the game says when it is shared: the share sheet's subject and invitation text, and the
/// message of an invitation to friends, in French or English by the language the player chose.
/// </summary>
public static class ShareTexts
{
    public const string FrenchSubject = "Gastrolu Cooking !";
    public const string EnglishSubject = "Yumlira Cooking!";
    public const string FrenchInvitation = "Nouveau ! Joue avec moi à Gastrolu Cooking ! ";
    public const string EnglishInvitation = "New! Play Yumlira Cooking with me! ";
    /// <summary>The subject of the help popup's plain share button.</summary>
    public const string PlainSubject = "Subject goes here";
    public const string FrenchFriendsMessage = "Nouveau Jeu ! Rejoins moi sur Gastrolu Cooking!";
    public const string EnglishFriendsMessage = "New! Play Yumlira Cooking with me!";

    /// <summary>The display name of the French locale; any other selection shares in English.</summary>
    public const string FrenchLocaleName = Yumlira.Protocol.LocaleTags.French;

    public static bool IsFrench => SelectedLocaleName == FrenchLocaleName;

    public static string SelectedLocaleName => Yumlira.Engine.Services.Localization.SelectedLocale?.DisplayName ?? "";

    public static string Subject => IsFrench ? FrenchSubject : EnglishSubject;

    /// <summary>The invitation text in the player's language, followed by the link.</summary>
    public static string Invitation(string link) => (IsFrench ? FrenchInvitation : EnglishInvitation) + link;

    public static string FriendsMessage => IsFrench ? FrenchFriendsMessage : EnglishFriendsMessage;

    /// <summary>
    /// The game's public short web link (setting "ShortLink"); without one, the game server's own
    /// welcome page under its canvas address. Empty when no link can reach anyone.
    /// </summary>
    public static string ShortLink
    {
        get
        {
            if (!LinkSharing.Online) return "";
            var link = Setting("ShortLink");
            return link.Length > 0 ? link : RemoteProvider.current?.fbAppUrl ?? "";
        }
    }

    /// <summary>The page a desktop player rates the game on: "RatePageUrl", else the short link.</summary>
    public static string RatePage
    {
        get
        {
            var page = Setting("RatePageUrl");
            return page.Length > 0 ? page : Setting("ShortLink");
        }
    }

    static string Setting(string key) =>
        Yumlira.Engine.Services.Configuration.TryGetValue(key, out var v) && v != null ? v.Trim() : "";
}
