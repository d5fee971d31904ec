using System.Globalization;

namespace Yumlira.Game;

/// <summary>
/// Signed share links into the canvas application: the kind's path, the sharing player, the
/// time, and a signature the game server checks before it credits anyone.
/// </summary>
public static class ShareLinks
{
    public const string HelpIngredientPath = "qfz2/helpIngredient/?target=";

    /// <summary>The help request for a missing ingredient.</summary>
    public static string HelpIngredient(string fbAppUrl, string fbId, int ingredientId, long unixSeconds, string linksPassPhrase)
    {
        var ingredient = ingredientId.ToString(CultureInfo.InvariantCulture);
        var ts = unixSeconds.ToString(CultureInfo.InvariantCulture);
        var vh = AppTools.Md5(fbId + ingredient + ts + linksPassPhrase);
        return fbAppUrl + HelpIngredientPath + Uri.EscapeDataString(fbId) + "&ingredient=" + ingredient + "&ts=" + ts + "&vh=" + vh;
    }
}
