using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// Signed share links into the canvas application: the kind's path, the sharing player, the
/// time, and a signature the game server checks before it credits anyone.
/// </summary>
public static class ShareLinks
{
    public const string DailyBonusPath = ShareLink.DailyBonusPath;
    public const string LinkBonusPath = ShareLink.LinkBonusPath;
    public const string HelpIngredientPath = ShareLink.HelpIngredientPath;
    public const string VipPath = ShareLink.VipPath;

    /// <summary>The help request for a missing ingredient.</summary>
    public static string HelpIngredient(string fbAppUrl, string fbId, int ingredientId, long unixSeconds, string linksPassPhrase) =>
        Build(fbAppUrl, HelpIngredientPath, fbId, ingredientId, unixSeconds, linksPassPhrase);

    /// <summary>A link of this kind for the player, signed now with the server link's settings; empty when links cannot work.</summary>
    public static string ForPlayer(string kindPath)
    {
        var server = RemoteProvider.current;
        if (!LinkSharing.Online) return "";
        return Build(server?.fbAppUrl ?? "", kindPath, AppData.playerFbId, null, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), server?.linksPassPhrase ?? "");
    }

    /// <summary>The same kind of link, made again for the player as they are now (just logged in, say).</summary>
    public static string Renewed(string link)
    {
        foreach (var kind in new[] { DailyBonusPath, LinkBonusPath, VipPath })
            if (link != null && link.Contains(kind, StringComparison.Ordinal)) return ForPlayer(kind);
        return link ?? "";
    }

    /// <summary>
    /// The link: address, path, player id, the help request's ingredient, the time and the
    /// signature over the id, the ingredient, the time and the link pass phrase.
    /// </summary>
    public static string Build(string fbAppUrl, string kindPath, string? fbId, int? ingredientId, long unixSeconds, string linksPassPhrase) =>
        ShareLink.Build(fbAppUrl, kindPath, fbId, ingredientId, unixSeconds, linksPassPhrase);
}
