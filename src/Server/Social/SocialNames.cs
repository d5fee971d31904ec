using Yumlira.Protocol;

namespace Yumlira.Server.Social;

/// <summary>What a display name and a password may be, and the key names are compared by.</summary>
public static class SocialNames
{
    public const int MinName = AccountLimits.MinNameLength, MaxName = AccountLimits.MaxNameLength,
        MinPassword = AccountLimits.MinPasswordLength, MaxPassword = AccountLimits.MaxPasswordLength;

    public static bool IsValidName(string? name)
    {
        var trimmed = name?.Trim();
        if (trimmed is null || trimmed.Length < MinName || trimmed.Length > MaxName) return false;
        foreach (var c in trimmed)
            if (!char.IsLetterOrDigit(c) && c != ' ' && c != '-' && c != '_' && c != '.') return false;
        return true;
    }

    public static bool IsValidPassword(string? password) =>
        password is not null && password.Length >= MinPassword && password.Length <= MaxPassword;

    /// <summary>"  Chef Anna " and "chef anna" are one account.</summary>
    public static string Key(string name) => name.Trim().ToLowerInvariant();
}
