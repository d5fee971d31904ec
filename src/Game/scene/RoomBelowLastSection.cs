using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Leaves enough room under the last section of a scrolling column for a jump to that section
/// to bring it to the top of the page, whatever the window's height.
/// </summary>
public class RoomBelowLastSection : Behaviour
{
    public VerticalLayout layout;
    public View lastSection;
    public float minimum = 30;

    public override void Update()
    {
        if (layout == null || lastSection == null) return;
        float room = MathF.Max(minimum, View.Height - UpgradesController.SectionTop - lastSection.EffectiveLayoutHeight);
        if (MathF.Abs(layout.PaddingBottom - room) < 0.5f) return;
        layout.PaddingBottom = room;
        layout.MarkDirty();
    }
}
