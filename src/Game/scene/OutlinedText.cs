using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// An outlined caption the way the reward display draws it: three stacked copies of one text, a
/// drop shadow, a dark outline and the white face, written and shown together.
/// </summary>
public static class OutlinedText
{
    public static (Text shadow, Text outline, Text white) Build(View parent, string name, float x, float y, float w, float h, float size, Rgba? face = null)
    {
        var box = Ui.Box(parent, name, x, y, w, h);
        var shadowBox = Ui.Fill(box, "shadow", 0, -size / 10f, 0, size / 10f);
        var shadow = Ui.Label(shadowBox, "", size, Rgba.Hex("#00000066"), FontFace.Title);
        shadow.OutlineColor = Rgba.Hex("#00000066");
        shadow.OutlineWidth = size / 14f;
        var outline = Ui.Label(Ui.Fill(box, "outline"), "", size, Theme.Outline, FontFace.Title);
        outline.OutlineColor = Theme.Outline;
        outline.OutlineWidth = size / 14f;
        var white = Ui.Label(Ui.Fill(box, "white"), "", size, face ?? Rgba.White, FontFace.Title);
        return (shadow, outline, white);
    }
}
