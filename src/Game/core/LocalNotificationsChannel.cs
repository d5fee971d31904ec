using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The game's one notification channel and the three things it tells a player who has left the
/// game: a dish is ready, the energy is full, a customer is waiting. The texts are the game's own.
/// </summary>
public static class LocalNotificationsChannel
{
    public const string ChannelId = "common";

    public static readonly NotificationChannel Common = new(
        ChannelId, "Common", "Common notifications", Importance: 4,
        CanBypassDnd: false, CanShowBadge: false, EnableLights: false,
        EnableVibration: false, VibrationPattern: null, LockScreenVisibility: 0);

    /// <summary>Cooking finished, due the given number of seconds from now (plus two, so the server agrees).</summary>
    public static LocalNotification CookingFinishedIn(float seconds) => CookingFinishedAt(DateTime.Now.AddSeconds(seconds + 2));

    public static LocalNotification CookingFinishedAt(DateTime fireTime) =>
        new(Text("cooking_title", "Préparation terminée"), Text("cooking_text", "Votre préparation est terminée"), fireTime);

    public static LocalNotification EnergyFullAt(DateTime fireTime) =>
        new(Text("energy_title", "Énergie rechargée !"), Text("energy_text", "Ton énergie est totalement rechargée !"), fireTime);

    public static LocalNotification NewCommandAt(DateTime fireTime) =>
        new(Text("order_title", "Nouvelle commande"), Text("order_text", "1 nouvelle commande est disponible"), fireTime);

    /// <summary>In the player's language; the French game keeps its words exactly.</summary>
    static string Text(string key, string french) => GameText.Get("notifications", key, french);

    public static void Register(NotificationChannel channel) => Services.Notifications?.RegisterChannel(channel);

    /// <summary>Cancels what this process scheduled, then everything of the application, shown ones too.</summary>
    public static void CancelAll(AppController app)
    {
        var n = Services.Notifications;
        if (n == null) return;
        foreach (var id in app.ScheduledNotifications) n.Cancel(id);
        app.ScheduledNotifications.Clear();
        n.CancelAll();
    }

    public static int Schedule(LocalNotification notification) => Services.Notifications?.Schedule(notification, ChannelId) ?? 0;
}
