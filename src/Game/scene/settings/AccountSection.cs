using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The social account: who is linked, with login, logout and the account's page.</summary>
public static class AccountSection
{
    public static void Build(View column) => SettingsPage.Account(column);
}
