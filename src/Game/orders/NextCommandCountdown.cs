using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// "Next customer in 1m05s" under the orders, while a countdown runs with room for another order.
/// It is called each frame only while a countdown runs (the orders wake it when they start or
/// drop one), and rewrites its text once a second, so an idle page costs nothing.
/// </summary>
public class NextCommandCountdown : Behaviour
{
    public CommandsController? orders;
    public View? footer;
    public Text? label;
    int shownSeconds = -1;
    // The countdown's end as the orders wrote it, and the same instant in UTC: the clock read each
    // frame is then the cheap one, with no time zone to apply.
    DateTime watched, endsUtc;

    public NextCommandCountdown() => Enabled = false;

    /// <summary>The orders started a countdown or dropped theirs: follow it from the next frame.</summary>
    public void Watch() => Enabled = true;

    /// <summary>The next whole second of the countdown (read on the wall clock, as the text is).</summary>
    public override double RestSeconds
    {
        get
        {
            if (watched == default || orders == null) return 0;
            double left = (endsUtc - DateTime.UtcNow).TotalSeconds;
            if (left <= 0) return 0;
            return left - Math.Ceiling(left) + 1 + 0.002;
        }
    }

    public override void Update()
    {
        var ends = orders == null ? default : orders.nextCommandDateTime;
        if (ends != watched)
        {
            watched = ends;
            endsUtc = ends == default ? default : ends.ToUniversalTime();
        }
        int left = ends == default ? 0 : (int)Math.Ceiling((endsUtc - DateTime.UtcNow).TotalSeconds);
        int room = left > 0 && orders!.currentCommands.Count < CommandsController.MaxCommands ? left : 0;
        bool show = room > 0;
        if (footer != null && footer.ActiveSelf != show) footer.SetActive(show);
        // Over (or none): nothing changes until the orders start another.
        if (left <= 0) { Enabled = false; return; }
        if (!show || room == shownSeconds || label == null) return;
        shownSeconds = room;
        var format = Services.Localization?.Get("orders", "next") ?? "{0}";
        label.Content = format.Replace("{0}", TimeText.secondsToHhMmSs(room), StringComparison.Ordinal);
    }
}
