using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The message toast: a dark pill under the hub with a localized line.</summary>
public static class MessageTemplate
{
    public static Template<ErrorMessage> Create() => new(holder =>
    {
        var root = Ui.Box(holder, "message", 0, -(Theme.HubHeight + 190), 1100, 150, 0.5f, 1f);
        // One flat, all but opaque pill: see-through, the hub's ribbon and the page under it split it
        // into two bands of different shades, and the panel's baked shadow tinted this dark adds a third.
        root.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Shade.WithAlpha(0.97f), RaycastTarget = false });
        var line = Ui.Fill(root, "text", 40, 16, 40, 16);
        var text = Ui.Label(line, "", Theme.BodySize, Rgba.White, FontFace.BodyBold);
        var binding = line.Add(new LocalizedText());
        return root.Add(new ErrorMessage { errorMessage = text, localizedMessage = binding });
    });
}
