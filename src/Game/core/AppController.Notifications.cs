using System.Globalization;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

// Local notifications: gathered while the game runs, scheduled when it goes to the background,
// cancelled as soon as it comes back.
public partial class AppController
{
    public NotificationChannel commonNotificationsChannel = LocalNotificationsChannel.Common;

    /// <summary>Tells the player when the energy will be full again, one point every ten minutes.</summary>
    public void AddEnergyNotification()
    {
        if (AppData.playerEnergy >= ClientRules.FullEnergy) return;
        long timeToWait = ((long)ClientRules.FullEnergy - AppData.playerEnergy) * ClientRules.EnergyRefillSeconds;
        LocalNotificationsChannel.Schedule(LocalNotificationsChannel.EnergyFullAt(DateTime.Now.AddSeconds(timeToWait + 2)));
        RemoteProvider.current?.ServerDebug("u " + AppData.playerId.ToString(CultureInfo.InvariantCulture) + " =>  timeToWait: " + timeToWait.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Tells the player when the next customer comes, if the orders page is counting down to one.</summary>
    public void AddNextCommandNotification()
    {
        var at = CommandsController.current?.nextCommandDateTime ?? default;
        if (at == default) return;
        LocalNotificationsChannel.Schedule(LocalNotificationsChannel.NewCommandAt(at));
    }

    /// <summary>The game goes to the background: everything still to come is handed to the platform.</summary>
    void ScheduleNotifications()
    {
        // Switched off on the settings page: nothing is handed over (what is gathered stays for a later pause).
        if (!NotificationChoice.IsOn) return;
        CleanPotentialNotifications();
        RemoteProvider.current?.ServerDebug("nb Notifications ajoutées: " + potentialNotifications.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var n in potentialNotifications) ScheduledNotifications.Add(LocalNotificationsChannel.Schedule(n));
        AddEnergyNotification();
        AddNextCommandNotification();
    }

    /// <summary>
    /// A reload destroys the running cookings and re-creates them from the server, each adding its
    /// notification again: the ones added before would tell the player twice about one dish.
    /// </summary>
    void DropCookingNotifications() => potentialNotifications.Clear();
}
