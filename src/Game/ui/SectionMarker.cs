using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Marks, on a bar of section buttons, the section the page shows: the one whose top has passed
/// the middle of the visible column last. The others are dimmed. Looks again only in a frame
/// after something on the screen was touched (nothing moved, nothing to mark), and touches a view
/// only when the marked section changes.
/// </summary>
public class SectionMarker : Behaviour
{
    public const float Dimmed = 0.55f;

    /// <summary>The visible window over the sections.</summary>
    public View? viewport;
    /// <summary>Each section and its button, in page order.</summary>
    public readonly List<(View section, View button, View underline)> sections = new();
    int marked = -1;
    long looked = -1;

    public int Marked => marked;

    // Nothing is due on its own: only a touch on the screen gives it work, and that frame is followed by another.
    public override double RestSeconds => double.PositiveInfinity;

    public override void Update()
    {
        if (viewport == null || sections.Count == 0 || Host is not { } host) return;
        long changes = host.Changes;
        if (changes == looked) return;
        looked = changes;
        var shown = viewport.WorldRect();
        float middle = shown.Y + shown.Height / 2;
        int now = 0;
        for (int i = 1; i < sections.Count; i++)
            if (sections[i].section.ActiveInHierarchy && sections[i].section.WorldRect().Top >= middle) now = i;
        if (now == marked) return;
        marked = now;
        for (int i = 0; i < sections.Count; i++)
        {
            var (_, button, underline) = sections[i];
            button.Opacity = i == now ? 1f : Dimmed;
            underline?.SetActive(i == now);
        }
    }
}
