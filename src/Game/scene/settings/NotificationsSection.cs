using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Whether the desktop's notifications tell the player, while the game is minimised, what happened in the kitchen.</summary>
public static class NotificationsSection
{
    public static void Build(View column)
    {
        var card = SettingsSection.Card(column, "notifications", "notifications", 330);
        SettingsSection.Line(card, "text", 130, 160, "notifications_text", 680, Theme.SmallSize);
        SettingsSection.Switch(card, "notificationsOn", 150, () => NotificationChoice.IsOn, NotificationChoice.Set);
    }
}
