using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The player's choice to be told, through the desktop's notifications, what happens while the
/// game is minimised: stored as "on" or "off"; missing or anything else (a damaged file) reads as on.
/// </summary>
public static class NotificationChoice
{
    public const string Off = "off", On = "on";

    public static bool IsOn => Services.Settings.GetString(StoredKeys.Notifications) != Off;

    public static void Set(bool on) => Services.Settings.SetString(StoredKeys.Notifications, on ? On : Off);
}
