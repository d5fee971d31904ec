namespace Yumlira.Protocol;

/// <summary>What a display name and a password of the game's social sign-in may be; the login dialog and the service agree on them.</summary>
public static class AccountLimits
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 24;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;
}
