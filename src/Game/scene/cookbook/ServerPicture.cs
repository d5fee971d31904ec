using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The view of a server picture: a soft shadow, the picture itself, an hourglass while it
/// loads, an empty-plate look for an empty slot, and the green "+n" count in the corner.
/// </summary>
public static class ServerPicture
{
    /// <summary>The rounding of a picture's corners on its tile, as a share of its size.</summary>
    public const float CornerRadius = 0.1f;

    /// <summary>
    /// With <paramref name="tile"/>, the colour of the rounded tile the picture sits on, the
    /// picture's square corners are covered in that colour: the picture takes the tile's shape.
    /// </summary>
    public static ReflectedImage Build(View parent, string name, float size, float x = 0, float y = 0, float ax = 0.5f, float ay = 0.5f, float countSize = 0, Rgba? tile = null)
    {
        var root = Ui.Box(parent, name, x, y, size, size, ax, ay);
        var r = new ReflectedImage { defaultImage = Ui.Pic("plate"), missingImage = Ui.Pic("plate") };

        r.shadow = Ui.Box(root, "shadow", 0, -size * 0.42f, size * 0.78f, size * 0.16f);
        r.shadow.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Shade.WithAlpha(0.16f), RaycastTarget = false, BorderScale = size * 0.08f / 64f });

        r.ImageGo = Ui.Fill(root, "picture");
        r.image = r.ImageGo.Add(new RawImage { RaycastTarget = false });
        if (tile is { } colour)
            Ui.Fill(r.ImageGo, "corners").Add(new Image { Sprite = Ui.Pic("corners"), Color = colour, RaycastTarget = false, BorderScale = size * CornerRadius / 36f });

        r.DefaultGo = Ui.Fill(root, "empty");
        var plate = Ui.Icon(r.DefaultGo, "plate", "plate", size * 0.9f);
        plate.Color = Rgba.White.WithAlpha(0.45f);
        var question = Ui.Fill(r.DefaultGo, "question");
        Ui.Caption(question, "?", size * 0.42f);
        r.DefaultGo.SetActive(false);

        r.PreloadImage = Ui.Fill(root, "loading");
        var hourglass = Ui.Icon(r.PreloadImage, "hourglass", "hourglass", size * 0.42f);
        hourglass.Color = Rgba.White.WithAlpha(0.7f);
        r.PreloadImage.SetActive(false);

        if (countSize > 0)
        {
            var count = Ui.Box(root, "count", size * 0.04f, size * 0.02f, size * 0.7f, countSize * 1.2f, 1f, 0f);
            count.Pivot = new Vector2(1f, 0f);
            r.nbAllTextGreen = Ui.Caption(count, "", countSize, TextAlign.Right, Theme.Green);
        }
        root.Add(r);
        return r;
    }
}
