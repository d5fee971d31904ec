using System.Globalization;

namespace Yumlira.Game;

/// <summary>
/// Signed share links into the game's canvas application: the kind's path, the sharing player's
/// social id, the time and a signature the server checks before it credits anyone. One builder
/// serves the four kinds: the two gift links, the help request and the VIP link.
/// </summary>
public static class ShareLinks
{
    public const string DailyBonus = "qfz2/dailyBonus/?target=";
    public const string LinkBonus = "qfz2/linkBonus/?target=";
    public const string HelpIngredientPath = "qfz2/helpIngredient/?target=";
    public const string Vip = "qfz2/vip/?target=";

    /// <summary>A link of this kind for the player, signed now; the help request names its ingredient.</summary>
    public static string Build(string kindPath, int? ingredientId = null) =>
        Build(kindPath, AppData.playerFbId, ingredientId, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>A link of this kind with the server client's canvas address and link pass phrase.</summary>
    public static string Build(string kindPath, string fbId, int? ingredientId, long unixSeconds)
    {
        var server = RemoteProvider.current;
        return Build(server?.fbAppUrl ?? "", kindPath, fbId, ingredientId, unixSeconds, server?.linksPassPhrase ?? "");
    }

    /// <summary>The help request for a missing ingredient.</summary>
    public static string HelpIngredient(string fbAppUrl, string fbId, int ingredientId, long unixSeconds, string linksPassPhrase) =>
        Build(fbAppUrl, HelpIngredientPath, fbId, ingredientId, unixSeconds, linksPassPhrase);

    /// <summary>
    /// The link itself. The signature covers the id, the ingredient and the time as written; the id
    /// is escaped in the address so no id could add fields of its own to the link.
    /// </summary>
    public static string Build(string fbAppUrl, string kindPath, string fbId, int? ingredientId, long unixSeconds, string linksPassPhrase)
    {
        fbId ??= "";
        string ingredient = ingredientId?.ToString(CultureInfo.InvariantCulture) ?? "";
        string ts = unixSeconds.ToString(CultureInfo.InvariantCulture);
        string signature = AppTools.Md5(fbId + ingredient + ts + (linksPassPhrase ?? ""));
        return (fbAppUrl ?? "") + kindPath + Uri.EscapeDataString(fbId)
               + (ingredientId.HasValue ? "&ingredient=" + ingredient : "")
               + "&ts=" + ts + "&vh=" + signature;
    }
}
