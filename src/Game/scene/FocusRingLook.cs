using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The keyboard's focus ring: a gold rounded outline just outside the focused button or field.</summary>
public static class FocusRingLook
{
    const float Outset = 14;

    public static View Build(View target)
    {
        // Just outside the control, but never past the screen's edge: round a tab at the bottom of the
        // screen it hugs the tab on that side rather than being cut off.
        var (left, bottom, right, top) = OutsetsInside(target);
        var ring = Ui.Fill(target, "focusRing", -left, -bottom, -right, -top);
        // Rounded as much as the shorter side allows: a pill round a pill, a circle round a disc.
        float side = Math.Min(target.Width, target.Height) + 2 * Outset;
        ring.Add(new Image { Sprite = Ui.Pic("ring"), Color = Theme.Gold, RaycastTarget = false, BorderScale = Math.Max(0.3f, side / 2 / 31f) });
        return ring;
    }

    /// <summary>The ring's outset on each side, cut to the room left between the control and the canvas's edges.</summary>
    static (float Left, float Bottom, float Right, float Top) OutsetsInside(View target)
    {
        var root = target;
        while (root.Parent != null) root = root.Parent;
        var r = target.WorldRect();
        if (r.Width <= 0 || r.Height <= 0 || root == target) return (Outset, Outset, Outset, Outset);
        // World units to the control's own (a control drawn scaled has a scaled ring).
        float perUnit = target.Width / r.Width;
        float halfW = root.Width / 2, halfH = root.Height / 2;
        float Room(float worldRoom) => Math.Clamp(worldRoom * perUnit, 0, Outset);
        return (Room(r.X + halfW), Room(r.Y + halfH), Room(halfW - r.Right), Room(halfH - r.Top));
    }
}
