using System.Globalization;
using System.Text;

namespace Yumlira.Server.Social;

/// <summary>
/// What a display name looks like, after the confusable "skeleton" of Unicode's security mechanisms: two names
/// with one skeleton read alike on screen. Our own table, for the scripts a lookalike is made of in practice:
/// Latin (accents and dots dropped, dotless i, long s, I and l and 1, rn and m, vv and w, cl and d, 0 and o),
/// Cyrillic and Greek letters drawn like Latin ones (upper and lower case), a few Armenian ones; full-width and
/// other compatibility forms are already folded by NFKC before. Stricter than the standard where that is cheap:
/// "José" and "Jose" share a skeleton.
/// </summary>
public static class NameSkeleton
{
    /// <summary>Capitals whose small letter is drawn differently from the Latin capital they copy.</summary>
    private static readonly Dictionary<char, char> Capitals = Pairs(
        "IlİlΙlІlӀlΑAΒBΕEΖZΗHΚKΜMΝNΟOΡPΤTΥYΧXАAВBЕEКKМMНHОOРPСCТTХXУYЅSЈJԚQԜWҺH");

    /// <summary>Small letters and digits drawn like a Latin small letter.</summary>
    private static readonly Dictionary<char, char> Smalls = Pairs(
        "аaеeоoрpсcуyхxѕsіiјjԁdԛqԝwһhӏlѵvүyԍgɑaαaοoρpνvιiκkυuχxϲcϳjıiȷjſfɡgɩi" +
        "օoսuհhոnցgզq0o1l");

    private static readonly (string From, string To)[] Runs = [("rn", "m"), ("vv", "w"), ("cl", "d")];

    public static string Of(string name)
    {
        var normal = SocialNames.Normal(name);
        var capitalsMapped = new StringBuilder(normal.Length);
        foreach (var c in normal) capitalsMapped.Append(Capitals.TryGetValue(c, out var latin) ? latin : c);

        var decomposed = capitalsMapped.ToString().ToLowerInvariant().Normalize(NormalizationForm.FormD);
        var result = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format) continue;
            result.Append(Smalls.TryGetValue(c, out var latin) ? latin : c);
        }
        foreach (var (from, to) in Runs) result.Replace(from, to);
        return result.ToString();
    }

    private static Dictionary<char, char> Pairs(string pairs)
    {
        var map = new Dictionary<char, char>();
        for (var i = 0; i + 1 < pairs.Length; i += 2) map[pairs[i]] = pairs[i + 1];
        return map;
    }
}
