namespace Yumlira.Engine;

/// <summary>One host's overlay labels: those its last GUI pass issued, and those of the pass before.</summary>
public sealed class GuiPass
{
    readonly List<Gui.Label> issued = new(), previous = new();

    public IReadOnlyList<Gui.Label> Labels => issued;

    internal void Add(Gui.Label label) => issued.Add(label);

    internal void Begin()
    {
        previous.Clear();
        previous.AddRange(issued);
        issued.Clear();
    }

    /// <summary>Ends the pass; true when it issued other labels than the pass before (a redraw is due).</summary>
    internal bool End()
    {
        if (previous.Count != issued.Count) return true;
        for (int i = 0; i < issued.Count; i++) if (issued[i] != previous[i]) return true;
        return false;
    }
}
