/*
 * Turns each bar's centre and angle to the wanted direction and leaves the root unturned, so
 * callers can re-anchor or move the result.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A bold chevron drawn with two turned bars; 0° points right, 90° up.</summary>
public static class Chevron
{
    public static View Build(View parent, string name, float size, float degrees, Rgba color)
    {
        var root = Ui.Box(parent, name, 0, 0, size, size);
        // Diagonal of an a-by-a square plus one thickness, so the bars overlap at the tip: size 40
        // gives 12 * 1.414 + 8, about 25.
        float a = size * 0.3f, thick = size * 0.2f, length = a * 1.414f + thick;
        float r = degrees * MathF.PI / 180f;
        (float x, float y) Turn(float x, float y) => (x * MathF.Cos(r) - y * MathF.Sin(r), x * MathF.Sin(r) + y * MathF.Cos(r));
        // Before turning, both centre lines meet at (a / 4, 0), the tip.
        foreach (var (cx, cy, angle) in new[] { (-a / 2 + a * 0.25f, a / 2, -45f), (-a / 2 + a * 0.25f, -a / 2, 45f) })
        {
            var (x, y) = Turn(cx, cy);
            var bar = Ui.Box(root, "bar", x, y, length, thick);
            // Takes the same turn as the centre; otherwise the bars would part at the tip.
            bar.LocalRotation = angle + degrees;
            bar.Add(new Image { Sprite = Ui.Pic("white"), Color = color, RaycastTarget = false });
        }
        return root;
    }
}
