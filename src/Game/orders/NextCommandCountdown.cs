using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// "Next customer in 1m05s" under the orders, while a countdown runs with room for another order.
/// Rewritten once a second, so an idle page costs nothing in between.
/// </summary>
public class NextCommandCountdown : Behaviour
{
    public CommandsController orders;
    public View footer;
    public Text label;
    int shownSeconds = -1;

    public override void Update()
    {
        int left = SecondsLeft();
        bool show = left > 0;
        if (footer != null && footer.ActiveSelf != show) footer.SetActive(show);
        if (!show || left == shownSeconds || label == null) return;
        shownSeconds = left;
        var format = Services.Localization?.Get("orders", "next") ?? "{0}";
        label.Content = format.Replace("{0}", TimeText.secondsToHhMmSs(left), StringComparison.Ordinal);
    }

    int SecondsLeft()
    {
        if (orders == null || orders.nextCommandDateTime == default) return 0;
        if (orders.currentCommands.Count >= CommandsController.MaxCommands) return 0;
        return (int)Math.Ceiling((orders.nextCommandDateTime - DateTime.Now).TotalSeconds);
    }
}
