namespace Yumlira.Game;

/// <summary>The keys the client keeps in the stored settings.</summary>
public static class StoredKeys
{
    public const string UniqId = "uniqId";
    /// <summary>The identity a newly adopted one replaced, until the server has taken the new one.</summary>
    public const string PreviousUniqId = "previousUniqId";
    public const string PlayerFbId = "playerFbId";
    public const string PlayerFbName = "playerFbName";
    public const string SelectedLocale = "selectedLocale";
    public const string FirstSmPlays = "firstSmPlays";
    /// <summary>"on" or "off": the desktop's notifications while the game is minimised.</summary>
    public const string Notifications = "notifications";
    /// <summary>1 while the new player's introduction has not been read to its last page: it shows at every start until then.</summary>
    public const string IntroPending = "introPending";
}
