using System.Globalization;

namespace Yumlira.Game;

/// <summary>
/// Signed share links into the canvas application: the kind's path, the sharing player, the
/// time, and a signature the game server checks before it credits anyone.
/// </summary>
public static class ShareLinks
{
    public const string DailyBonusPath = "qfz2/dailyBonus/?target=";
    public const string LinkBonusPath = "qfz2/linkBonus/?target=";
    public const string HelpIngredientPath = "qfz2/helpIngredient/?target=";
    public const string VipPath = "qfz2/vip/?target=";

    /// <summary>The help request for a missing ingredient.</summary>
    public static string HelpIngredient(string fbAppUrl, string fbId, int ingredientId, long unixSeconds, string linksPassPhrase) =>
        Build(fbAppUrl, HelpIngredientPath, fbId, ingredientId, unixSeconds, linksPassPhrase);

    /// <summary>A link of this kind for the player, signed now with the server link's settings.</summary>
    public static string ForPlayer(string kindPath)
    {
        var server = RemoteProvider.current;
        return Build(server?.fbAppUrl ?? "", kindPath, AppData.playerFbId, null, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), server?.linksPassPhrase ?? "");
    }

    /// <summary>
    /// The link: address, path, player id, the help request's ingredient, the time and the
    /// signature over the id, the ingredient, the time and the link pass phrase.
    /// </summary>
    public static string Build(string fbAppUrl, string kindPath, string? fbId, int? ingredientId, long unixSeconds, string linksPassPhrase)
    {
        fbId ??= "";
        var ingredient = ingredientId?.ToString(CultureInfo.InvariantCulture) ?? "";
        var ts = unixSeconds.ToString(CultureInfo.InvariantCulture);
        var vh = AppTools.Md5(fbId + ingredient + ts + linksPassPhrase);
        return fbAppUrl + kindPath + Uri.EscapeDataString(fbId)
               + (ingredientId.HasValue ? "&ingredient=" + ingredient : "")
               + "&ts=" + ts + "&vh=" + vh;
    }
}
