using System.Globalization;

namespace Yumlira.Game;

/// <summary>
/// Signed share links into the game's canvas application: the kind's path, the sharing player's
/// social id, the time and a signature the server checks before it credits anyone.
/// </summary>
public static class ShareLinks
{
    public const string DailyBonus = "qfz2/dailyBonus/?target=";
    public const string LinkBonus = "qfz2/linkBonus/?target=";
    public const string HelpIngredient = "qfz2/helpIngredient/?target=";
    public const string Vip = "qfz2/vip/?target=";

    /// <summary>A link of this kind for the player, signed now; the help request names its ingredient.</summary>
    public static string Build(string kindPath, int? ingredientId = null) =>
        Build(kindPath, AppData.playerFbId, ingredientId, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    public static string Build(string kindPath, string fbId, int? ingredientId, long unixSeconds)
    {
        var server = RemoteProvider.current;
        string ingredient = ingredientId?.ToString(CultureInfo.InvariantCulture) ?? "";
        string ts = unixSeconds.ToString(CultureInfo.InvariantCulture);
        string signature = AppTools.Md5((fbId ?? "") + ingredient + ts + (server?.linksPassPhrase ?? ""));
        return (server?.fbAppUrl ?? "") + kindPath + (fbId ?? "")
               + (ingredientId.HasValue ? "&ingredient=" + ingredient : "")
               + "&ts=" + ts + "&vh=" + signature;
    }
}
