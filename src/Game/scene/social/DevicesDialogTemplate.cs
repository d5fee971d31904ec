/*
 * Shows a scrolling list of devices that its owner fills and refreshes through a few calls. Create
 * opens the dialog with a loading message and no rows; Show then builds a row for each device
 * through Row, which also registers the Remove buttons in removeButtons. Presses go out through
 * the revoke and close callbacks, and the dialog changes nothing by itself in answer. The owner
 * reports back with SetBusy, Say and another Show, and takes the dialog down with Dismiss.
 */
using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The account page's devices dialog: every device that plays as the player or holds a sign-in to the
/// account, this computer marked, each other one with a Remove button; a line for news; Close.
/// </summary>
public static class DevicesDialogTemplate
{
    public const string Name = "socialDevices";
    const float RowHeight = 160;

    public static DevicesDialog Create(Action<string> revoke, Action close)
    {
        var (root, card) = SocialDialogFrame.Create(Name, "devices_title", 1240);
        var d = new DevicesDialog { revoke = revoke, close = close };
        SocialDialogFrame.Paragraph(card, "intro", -175, 110, "devices_text", Theme.SmallSize);
        var list = SocialDialogFrame.Top(card, "devices", -300, 920, 640);
        list.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.CreamDark, RaycastTarget = true });
        var viewport = Ui.Fill(list, "viewport", 10, 10, 10, 10);
        d.content = Ui.Box(viewport, "content", 0, 0, 900, 0, 0.5f, 1f);
        // The height starts at 0 and is fitted to the rows; the pivot on the top edge makes the
        // list grow downwards.
        d.content.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        d.content.Add(new VerticalLayout { FitHeight = true, Spacing = 6 });
        viewport.Add(new ScrollView { Content = d.content });
        d.message = SocialDialogFrame.Paragraph(card, "message", -960, 90, "loading_devices", Theme.SmallSize);
        var closeButton = Ui.Button(card, "close", "", SocialDialogFrame.NetworkBlue, d.Close, 420, 140, 0, 110, 0.5f, 0f);
        Ui.SetLocalized(closeButton.View.Find("label")!.Get<Text>()!, "social", "close");
        root.Add(new KeyScope()).Closes(closeButton).Confirms(closeButton);
        return root.Add(d);
    }

    internal static void Row(DevicesDialog d, int i, LinkedDevice device)
    {
        var loc = Services.Localization;
        var v = Ui.Child(d.content, "device" + i);
        v.LayoutHeight = RowHeight;
        v.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = device.ThisDevice ? Rgba.Hex("#fff1d6") : Theme.Paper, RaycastTarget = true });
        Ui.Icon(v, "icon", device.ThisDevice ? "chef" : "friend", 84, 62, 0, 0f, 0.5f);
        var name = Ui.Box(v, "name", 130, -14, 460, 60, 0f, 1f);
        name.Pivot = new System.Numerics.Vector2(0f, 1f);
        Ui.Label(name, loc.Get("social", device.ThisDevice ? "this_device" : "other_device"), Theme.BodySize, Theme.Brown, FontFace.BodyBold, TextAlign.Left);
        var about = Ui.Box(v, "about", 130, -70, 480, 84, 0f, 1f);
        about.Pivot = new System.Numerics.Vector2(0f, 1f);
        Ui.Label(about, Describe(device), Theme.SmallSize, Theme.WoodLight, FontFace.Body, TextAlign.TopLeft);
        // This computer gets no Remove button, so removeButtons can be shorter than the list:
        // three devices including this one give two buttons.
        if (device.ThisDevice) return;
        var remove = Ui.Button(v, "remove", "", Theme.Tomato, () => d.Revoke(device.Handle), 250, 96, -150, 0, 1f, 0.5f);
        Ui.SetLocalized(remove.View.Find("label")!.Get<Text>()!, "social", "remove_device");
        d.removeButtons.Add(remove);
    }

    /// <summary>"Plays in your kitchen", then "since 3 Dec 2026", from what the service says of the device.</summary>
    static string Describe(LinkedDevice device)
    {
        var loc = Services.Localization;
        var what = loc.Get("social", device.PlaysAsPlayer ? "device_plays" : "device_signed_in");
        // Zero or less counts as no known date, and the second line is left out.
        if (device.Since <= 0) return what;
        // The upper bound is the last second of the year 9999, the largest value
        // FromUnixTimeSeconds takes; a bigger one would throw and the row would not be built. A
        // value of 86400 gives 2 Jan 1970 in UTC.
        var since = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(device.Since, 0, 253_402_300_799)).ToLocalTime();
        return what + "\n" + loc.Get("social", "device_since") + " " + since.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
    }
}

public sealed class DevicesDialog : Behaviour
{
    public View content = null!;
    public Text message = null!;
    public readonly List<Button> removeButtons = new();
    internal Action<string>? revoke;
    internal Action? close;
    bool busy;

    /// <summary>Lists the devices the service answered, replacing the rows shown before.</summary>
    public void Show(IReadOnlyList<LinkedDevice> devices)
    {
        // Loops over a copy, since destroying a row may change Children during the walk.
        foreach (var row in content.Children.ToList()) row.Destroy();
        // The old buttons went with their rows, and SetBusy must not touch them.
        removeButtons.Clear();
        for (int i = 0; i < devices.Count; i++) DevicesDialogTemplate.Row(this, i, devices[i]);
        // Clears the message only if it is still the loading text, so news set by Say outlives a
        // refresh of the list.
        if (message.Content == Services.Localization.Get("social", "loading_devices")) message.Content = "";
    }

    public void Revoke(string handle)
    {
        // Also stops buttons that Show added after SetBusy(true), which that call could not
        // disable.
        if (busy) return;
        revoke?.Invoke(handle);
    }

    /// <summary>
    /// Holds back the Remove buttons alone; Close keeps working while a request runs.
    /// </summary>
    public void SetBusy(bool on)
    {
        busy = on;
        foreach (var b in removeButtons) b.SetUsable(!on);
    }

    public void Say(string key) => message.Content = Services.Localization.Get("social", key);

    /// <summary>The Close button: the stand-in decides what closing does.</summary>
    public void Close() => close?.Invoke();

    /// <summary>
    /// Removes the view without invoking close, so the owner can call it from that very callback.
    /// </summary>
    public void Dismiss() => View.Destroy();
}
