using System.Globalization;

namespace Yumlira.Protocol;

/// <summary>
/// The signed links a player publishes: canvas address + kind path + the player's social id
/// [+ "&amp;ingredient=" id] + "&amp;ts=" Unix seconds + "&amp;vh=" signature. The signature is the digest of
/// the id, the ingredient (help requests only), the time and the link pass phrase, so the server can
/// trust whom a link names before it credits anyone.
/// </summary>
public static class ShareLink
{
    public const string DailyBonus = "dailyBonus";
    public const string LinkBonus = "linkBonus";
    public const string HelpIngredient = "helpIngredient";
    public const string Vip = "vip";

    /// <summary>Where the kinds live under the canvas address.</summary>
    public const string Area = "qfz2/";

    public const string DailyBonusPath = Area + DailyBonus + "/?target=";
    public const string LinkBonusPath = Area + LinkBonus + "/?target=";
    public const string HelpIngredientPath = Area + HelpIngredient + "/?target=";
    public const string VipPath = Area + Vip + "/?target=";

    public const string TargetParameter = "target";
    public const string IngredientParameter = "ingredient";
    public const string TimeParameter = "ts";
    public const string SignatureParameter = "vh";

    public static readonly IReadOnlyList<string> Kinds = [DailyBonus, LinkBonus, HelpIngredient, Vip];

    /// <summary>The path of a kind under the canvas address, up to the player's id: "qfz2/vip/?target=".</summary>
    public static string PathOf(string kind) => Area + kind + "/?" + TargetParameter + "=";

    /// <summary>Only the help request names an ingredient.</summary>
    public static bool NamesIngredient(string kind) => kind == HelpIngredient;

    /// <summary>The signature of a link; <paramref name="ingredient"/> is "" for every kind but the help request.</summary>
    public static string Signature(string? target, string? ingredient, string ts, string linksPassPhrase) =>
        Md5Hex.Of((target ?? "") + (ingredient ?? "") + ts + linksPassPhrase);

    /// <summary>True when the link's parts carry their own signature (compared in constant time).</summary>
    public static bool IsSigned(string? target, string? ingredient, string ts, string? vh, string linksPassPhrase) =>
        Md5Hex.Matches(Signature(target, ingredient, ts, linksPassPhrase), vh);

    /// <summary>
    /// A link of a kind path (<see cref="VipPath"/>, …) for a player at a moment; the player's id is
    /// escaped in the address and signed as it is.
    /// </summary>
    public static string Build(string fbAppUrl, string kindPath, string? fbId, int? ingredientId, long unixSeconds, string linksPassPhrase)
    {
        fbId ??= "";
        var ingredient = ingredientId?.ToString(CultureInfo.InvariantCulture) ?? "";
        var ts = unixSeconds.ToString(CultureInfo.InvariantCulture);
        return fbAppUrl + kindPath + Uri.EscapeDataString(fbId)
               + (ingredientId.HasValue ? "&" + IngredientParameter + "=" + ingredient : "")
               + "&" + TimeParameter + "=" + ts + "&" + SignatureParameter + "=" + Signature(fbId, ingredient, ts, linksPassPhrase);
    }
}
