using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The keyboard's focus ring: a gold rounded outline just outside the focused button or field.</summary>
public static class FocusRingLook
{
    const float Outset = 14;

    public static View Build(View target)
    {
        var ring = Ui.Fill(target, "focusRing", -Outset, -Outset, -Outset, -Outset);
        // Rounded as much as the shorter side allows: a pill round a pill, a circle round a disc.
        float side = Math.Min(target.Width, target.Height) + 2 * Outset;
        ring.Add(new Image { Sprite = Ui.Pic("ring"), Color = Theme.Gold, RaycastTarget = false, BorderScale = Math.Max(0.3f, side / 2 / 31f) });
        return ring;
    }
}
