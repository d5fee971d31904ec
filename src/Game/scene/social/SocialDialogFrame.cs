using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The frame of the desktop's social and share dialogs: a backdrop that stops taps to the game, a
/// paper card with the network's blue header and its title. The dialogs do not animate: they open
/// while the game's clock is stopped.
/// </summary>
static class SocialDialogFrame
{
    public static readonly Rgba NetworkBlue = Rgba.Hex("#3b6fd8");

    /// <summary>The dialog's root (named <paramref name="name"/>) under the canvas, and its card.</summary>
    public static (View root, View card) Create(string name, string titleKey, float height, string icon = "friend")
    {
        var parent = AppController.current?.canvasRoot ?? GameHost.Current!.Root;
        var root = Ui.Fill(parent, name);
        root.SetAsLastSibling();
        root.Add(new PopupSound());
        Ui.Block(Ui.Fill(root, "backdrop"), Rgba.Hex("#000000cc"), takesTaps: true);
        var card = Ui.Box(root, "card", 0, 40, 1040, height);
        Ui.Panel(card, Theme.Paper);
        var header = Top(card, "header", 0, 1040, 150);
        Ui.Panel(header, NetworkBlue, shadow: false);
        Ui.Icon(header, "icon", icon, 96, 80, 0, 0f, 0.5f);
        var title = Ui.Fill(header, "title", 150, 10, 40, 10);
        Ui.SetLocalized(Ui.Caption(title, "", 60, TextAlign.Left, Rgba.Hex("#1d3f8a")), "social", titleKey);
        return (root, card);
    }

    /// <summary>A box across the card whose top edge lies <paramref name="top"/> below the card's top.</summary>
    public static View Top(View card, string name, float top, float w, float h) => Ui.Box(card, name, 0, top - h / 2, w, h, 0.5f, 1f);

    /// <summary>A paragraph of the card (top edge at <paramref name="y"/>), from the "social" table or set later by the dialog.</summary>
    public static Text Paragraph(View card, string name, float y, float height, string? key = null, float size = Theme.BodySize)
    {
        var box = Top(card, name, y, 920, height);
        var t = Ui.Label(box, "", size, Theme.Brown, FontFace.Body, TextAlign.Center);
        if (key != null) Ui.SetLocalized(t, "social", key);
        return t;
    }

    /// <summary>A labelled one-line entry field.</summary>
    public static TextField Field(View card, string name, float y, string labelKey, string placeholderKey, bool masked)
    {
        var label = Top(card, name + "Label", y, 880, 60);
        Ui.SetLocalized(Ui.Label(label, "", Theme.SmallSize, Theme.Brown, FontFace.BodyBold, TextAlign.Left), "social", labelKey);
        var box = Top(card, name, y - 64, 880, 110);
        box.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Rgba.White, RaycastTarget = true });
        var shown = Ui.Fill(box, "text", 30, 10, 30, 10);
        var field = box.Add(new TextField
        {
            Display = Ui.Label(shown, "", Theme.BodySize, Theme.Brown, FontFace.Body, TextAlign.Left),
            Placeholder = Services.Localization.Get("social", placeholderKey),
            Masked = masked,
            TextColor = Theme.Brown,
            PlaceholderColor = Rgba.Hex("#5b351c66"),
        });
        return field;
    }

    /// <summary>The dialog's two buttons along the bottom: the action on the right, cancel on the left.</summary>
    public static (Button ok, Button cancel) Buttons(View card, string okKey, Action ok, Action cancel)
    {
        var cancelButton = Ui.Button(card, "cancel", "", Theme.WoodLight, cancel, 420, 140, -230, 110, 0.5f, 0f);
        Ui.SetLocalized(cancelButton.View.Find("label")!.Get<Text>()!, "social", "cancel");
        var okButton = Ui.Button(card, "ok", "", NetworkBlue, ok, 420, 140, 230, 110, 0.5f, 0f);
        Ui.SetLocalized(okButton.View.Find("label")!.Get<Text>()!, "social", okKey);
        card.Parent!.Add(new KeyScope()).Closes(cancelButton).Confirms(okButton);
        return (okButton, cancelButton);
    }
}
