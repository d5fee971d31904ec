using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A running cooking that mirrors the server's timer: it waits its time on the game clock, then
/// asks the server to turn it into a dish. It has no visible part; the cards' bars show it.
/// </summary>
public class Cooking : Behaviour
{
    /// <summary>Local id, unique for the life of the process.</summary>
    public int id;
    public int recipeId;
    public float duration;
    public CookingProgressBar? progressBar;
    /// <summary>Game-clock time at which the cooking started (for a resumed one, back-dated by its elapsed time).</summary>
    public float startTime;
    public string hash = "";

    public Cooking()
    {
        id = AppData.LastCookingId;
        AppData.LastCookingId++;
    }

    /// <summary>Starts a new cooking: the server hears of it, and its timer runs from now.</summary>
    public void Launch(int _recipeId, float _duration)
    {
        recipeId = _recipeId;
        duration = _duration;
        startTime = Time.time;
        RemoteProvider.current?.CookAction(id, recipeId);
        StartTask(ct => Wait("Launch: On attend " + Seconds(duration), duration, ct));
        AddPotentialNotification(duration);
    }

    /// <summary>Continues a cooking the server already runs, with the time it has already cooked.</summary>
    public void Resume(int _recipeId, float _duration, float elapsedTime, string _hash)
    {
        recipeId = _recipeId;
        duration = _duration;
        startTime = Time.time - elapsedTime;
        hash = _hash ?? "";
        float remaining = duration - elapsedTime;
        StartTask(ct => Wait("Resume: On attend " + Seconds(remaining), remaining, ct));
        AddPotentialNotification(remaining);
    }

    public void SetHash(string _hash) => hash = _hash ?? "";

    /// <summary>Seconds cooked so far on the game clock.</summary>
    public float Elapsed => Time.time - startTime;

    async Task Wait(string logLine, float seconds, CancellationToken ct)
    {
        DebugLog.Log(logLine + " avant de faire l'appel serveur");
        if (seconds > 0) await Tasks.Seconds(seconds, ct);
        else await Tasks.NextFrame(ct);
        Completed();
    }

    /// <summary>The time is up: counts the dish for the challenges and reports it; the slot stays taken until the server agrees.</summary>
    public void Completed()
    {
        DebugLog.Log("Completed Call!");
        DebugLog.Log("id => " + id);
        DebugLog.Log("recipeId => " + recipeId);
        DebugLog.Log("hash => " + hash);
        ChallengesController.current?.ChallengesHandler("cxd", "cxdi", recipeId, 1);
        RemoteProvider.current?.CompletedCookAction(id, recipeId, hash);
    }

    // This cooking's own "cooking finished" reminder: one per cooking, whatever reloads re-create the timers.
    LocalNotification? reminder;

    /// <summary>Registers the "cooking finished" reminder, due a little after the cooking ends.</summary>
    public void AddPotentialNotification(float _duration)
    {
        DropReminder();
        var fire = DateTime.Now.AddSeconds(Math.Max(0, _duration) + 2);
        reminder = LocalNotificationsChannel.CookingFinishedAt(fire);
        AppController.current?.AddPotentialNotification(reminder);
    }

    /// <summary>A timer that goes (done, or replaced by the server's list at a reload) takes its reminder with it.</summary>
    public override void OnDestroy() => DropReminder();

    void DropReminder()
    {
        var mine = reminder;
        reminder = null;
        // By reference: two cookings started together have equal reminders, and each drops only its own.
        if (mine != null) AppController.current?.potentialNotifications.RemoveAll(n => ReferenceEquals(n, mine));
    }

    static string Seconds(float s) => s.ToString(CultureInfo.InvariantCulture);
}
