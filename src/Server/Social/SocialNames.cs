using System.Text;
using Yumlira.Protocol;

namespace Yumlira.Server.Social;

/// <summary>What a display name and a password may be, and the key names are compared by.</summary>
public static class SocialNames
{
    public const int MinName = AccountLimits.MinNameLength, MaxName = AccountLimits.MaxNameLength,
        MinPassword = AccountLimits.MinPasswordLength, MaxPassword = AccountLimits.MaxPasswordLength;

    public static bool IsValidName(string? name)
    {
        if (name is null || name.Length > MaxName * 4) return false;
        var normal = Normal(name);
        if (normal.Length < MinName || normal.Length > MaxName) return false;
        foreach (var c in normal)
            if (!char.IsLetterOrDigit(c) && c != ' ' && c != '-' && c != '_' && c != '.' || IsInvisibleLetter(c)) return false;
        return true;
    }

    public static bool IsValidPassword(string? password) =>
        password is not null && password.Length >= MinPassword && password.Length <= MaxPassword;

    /// <summary>
    /// The name as it is kept and shown: compatibility forms folded (NFKC: full-width letters, ligatures), outer
    /// spaces dropped and every run of spaces made one.
    /// </summary>
    public static string Normal(string name)
    {
        string folded;
        try
        {
            folded = name.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            return ""; // lone surrogates: not a name
        }
        var result = new StringBuilder(folded.Length);
        var space = false;
        foreach (var c in folded)
        {
            if (char.IsWhiteSpace(c))
            {
                space = result.Length > 0;
                continue;
            }
            if (space) result.Append(' ');
            space = false;
            result.Append(c);
        }
        return result.ToString();
    }

    /// <summary>"  Chef Anna " and "chef   anna" are one account.</summary>
    public static string Key(string name) => Normal(name).ToLowerInvariant();

    /// <summary>Letters that draw nothing (the Hangul fillers): a name padded with them looks like another.</summary>
    private static bool IsInvisibleLetter(char c) => c is '\u115F' or '\u1160' or '\u3164' or '\uFFA0';
}
