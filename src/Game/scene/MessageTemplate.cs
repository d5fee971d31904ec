using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The message toast: a dark pill under the hub with a localized line.</summary>
public static class MessageTemplate
{
    public static Template<ErrorMessage> Create() => new(holder =>
    {
        var root = Ui.Box(holder, "message", 0, -(Theme.HubHeight + 190), 1100, 150, 0.5f, 1f);
        root.Add(new Image { Sprite = Ui.Pic("panel"), Color = Theme.Shade.WithAlpha(0.9f), RaycastTarget = false });
        var line = Ui.Fill(root, "text", 40, 16, 40, 16);
        var text = Ui.Label(line, "", Theme.BodySize, Rgba.White, FontFace.BodyBold);
        var binding = line.Add(new LocalizedText());
        return root.Add(new ErrorMessage { errorMessage = text, localizedMessage = binding });
    });
}
