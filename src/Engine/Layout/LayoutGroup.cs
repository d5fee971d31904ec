namespace Yumlira.Engine;

/// <summary>Places the active children of its view; runs when the children or their sizes change.</summary>
public abstract class LayoutGroup : Behaviour
{
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }

    public override void OnEnable() => Host?.MarkLayoutDirty(this);

    public void MarkDirty() => Host?.MarkLayoutDirty(this);

    internal void Run()
    {
        if (View == null || View.IsDestroyed) return;
        Arrange();
    }

    /// <summary>Positions the children.</summary>
    protected abstract void Arrange();

    protected IEnumerable<View> LaidOutChildren()
    {
        foreach (var c in View.Children) if (c.ActiveSelf && !c.IsDestroyed && c.Get<IgnoreLayout>() == null) yield return c;
    }
}

/// <summary>Marks a child that its parent's layout leaves where it is.</summary>
public sealed class IgnoreLayout : Behaviour { }
