/*
 * Builds three views that lie over the main screen, each returned to MainScene, which keeps it in
 * an AppController field. The fade starts visible, while the connection-lost panel and the spinner
 * start inactive and wait to be activated. SayWhyLost later rewrites the panel's wording through
 * the view names given in ConnectionLost.
 */
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The start-up fade, the connection-lost panel and the loading indicator.</summary>
public static class Overlays
{
    /// <summary>
    /// Built before the connection-lost panel, so a connection that fails during start-up shows its
    /// panel over the fade. HubReadout finds this view by the name "fade" and treats the game as
    /// still loading while it is active.
    /// </summary>
    public static View Fade(View main)
    {
        var fade = Ui.Fill(main, "fade");
        Ui.Block(fade, Theme.WoodDark, takesTaps: true);
        fade.Add(new KeyScope()); // while the game loads, the keys wait with the mouse
        var rays = Ui.Icon(fade, "rays", "rays", 1100, 0, 160);
        rays.Color = Theme.Orange.WithAlpha(0.35f);
        rays.Round = true; // turning, it stays within its square
        rays.View.Add(new RotateAround { degreesPerSecond = 12 });
        Ui.Icon(fade, "chef", "chef", 420, 0, 200);
        var title = Ui.Box(fade, "title", 0, -180, 1100, 190);
        Ui.Caption(title, "Yumlira Cooking", 130);
        var loading = Ui.Box(fade, "loading", 0, -330, 900, 80);
        Ui.SetLocalized(Ui.Label(loading, "", Theme.BodySize, Theme.CreamDark), "ui", "loading");
        return fade;
    }

    /// <summary>
    /// The retry action runs from the button, by tap or by the confirm key. HubReadout looks for
    /// the name "connectionLost", and SayWhyLost for "box/title" and "box/text", so these names
    /// must change together.
    /// </summary>
    public static View ConnectionLost(View main, Action retry)
    {
        var panel = Ui.Fill(main, "connectionLost");
        Ui.Block(panel, Theme.Shade.WithAlpha(0.8f), takesTaps: true);
        var box = Ui.Box(panel, "box", 0, 60, 1000, 820);
        Ui.Panel(box, Theme.Paper);
        Ui.Icon(box, "icon", "warning", 220, 0, 230);
        var title = Ui.Box(box, "title", 0, 60, 900, 110);
        Ui.SetLocalized(Ui.Label(title, "", Theme.HeadingSize, Theme.Tomato, FontFace.Title), "ui", "connectionLostTitle");
        var text = Ui.Box(box, "text", 0, -90, 860, 180);
        Ui.SetLocalized(Ui.Label(text, "", Theme.BodySize, Theme.Brown), "ui", "connectionLostText");
        var button = Ui.Button(box, "retry", "", Theme.Green, retry, 520, 150, 0, -290);
        Ui.SetLocalized(button.View.Find("label")!.Get<Text>()!, "ui", "retry");
        panel.Add(new KeyScope()).Confirms(button); // no way out but the retry
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The connection-lost panel's title and text: a lost connection, or a computer its account let go.</summary>
    public static void SayWhyLost(View panel, bool deviceRemoved)
    {
        // Both wordings are set explicitly, so a call with false restores the ordinary text after
        // one with true. If a path no longer matches, the null checks skip the change silently and
        // the old wording stays.
        panel.Find("box/title")?.Get<LocalizedText>()?.Set("ui", deviceRemoved ? "deviceRemovedTitle" : "connectionLostTitle");
        panel.Find("box/text")?.Get<LocalizedText>()?.Set("ui", deviceRemoved ? "deviceRemovedText" : "connectionLostText");
    }

    /// <summary>
    /// Its picture takes no taps, so what lies under it can still be used while it turns. At 240
    /// degrees a second, a turn takes 1.5 seconds.
    /// </summary>
    public static View LoadSpinner(View main)
    {
        var spinner = Ui.Box(main, "loadSpinner", 0, 0, 180, 180);
        spinner.Add(new Image { Sprite = Ui.Pic("hourglass"), PreserveAspect = true, RaycastTarget = false });
        spinner.Add(new RotateAround { degreesPerSecond = 240 });
        spinner.SetActive(false);
        return spinner;
    }
}
