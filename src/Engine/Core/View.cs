using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// A node of the view tree. Positions are in canvas units, y up. A view's rectangle is placed the
/// way a mobile UI toolkit does it: anchors pick a reference point (or a stretched span) of the
/// parent's rectangle, the pivot is the view's own origin, and the local position is the pivot's
/// offset from the parent's pivot.
/// </summary>
public sealed class View
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    readonly List<View> children = new();
    readonly List<Behaviour> behaviours = new();
    Vector2 anchorMin = Half, anchorMax = Half, pivot = Half, anchored, sizeDelta = new(100, 100);
    bool activeSelf = true;

    public View(string name = "view") => Name = name;

    public string Name { get; set; }
    public View? Parent { get; private set; }
    public IReadOnlyList<View> Children => children;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The host whose tree this view belongs to, or null while detached.</summary>
    public GameHost? Host { get; private set; }

    /// <summary>The one drawable of the view (image, raw image or text), if any.</summary>
    public Graphic? Graphic { get => graphic; internal set { graphic = value; MarkChanged(); } }
    Graphic? graphic;

    public Vector3 LocalScale { get => localScale; set { if (localScale == value) return; localScale = value; MarkChanged(); } }
    Vector3 localScale = Vector3.One;
    /// <summary>Rotation of the view's own drawing, in degrees counter-clockwise.</summary>
    public float LocalRotation { get => localRotation; set { if (localRotation == value) return; localRotation = value; MarkChanged(); } }
    float localRotation;
    public float Z { get; set; }

    /// <summary>Group opacity: multiplies down the tree, like a canvas group.</summary>
    public float Opacity { get => opacity; set { if (opacity == value) return; opacity = value; MarkChanged(); } }
    float opacity = 1f;

    /// <summary>False makes the view and its subtree invisible to taps without hiding them.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Children are drawn and hit only inside this view's rectangle (scroll viewports).</summary>
    public bool ClipChildren { get => clipChildren; set { if (clipChildren == value) return; clipChildren = value; MarkChanged(); } }
    bool clipChildren;

    /// <summary>
    /// The whole subtree draws inside this view's rectangle (a page, a card): when the rectangle
    /// does not show (off the screen, out of its scroll viewport), the renderer skips the subtree
    /// without walking it. Clipping views contain their children by definition.
    /// </summary>
    public bool ContainsChildren { get; set; }

    /// <summary>
    /// The view and its subtree move as one piece (a page sliding): its place away from its rest
    /// place (local position zero) is drawn in whole screen pixels, so a window may draw the piece
    /// once into a layer of its own and move the layer. For a view that contains its children.
    /// </summary>
    public bool MovesAsOne { get; set; }

    /// <summary>
    /// Asks for the next frame to be drawn: something this view shows has changed. The engine's own
    /// setters call it; a widget whose look changes in a way no engine property shows calls it too.
    /// </summary>
    public void MarkChanged() => Host?.RequestRedraw();

    /// <summary>The height a vertical list gives this view; a negative value means its own height.</summary>
    public float LayoutHeight { get; set; } = -1f;

    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    // ----- hierarchy -----------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Parent == null ? Host != null : Parent.ActiveInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        MarkChanged();
        MarkParentLayoutDirty();
        if (was != ActiveInHierarchy) Host?.OnActiveChanged(this, !was);
    }

    public void Add(View child) => child.SetParent(this);

    public void SetParent(View parent, int index = -1)
    {
        if (IsDestroyed || parent == this) return;
        bool was = ActiveInHierarchy;
        var oldHost = Host;
        MarkChanged();
        if (Parent != null) { Parent.children.Remove(this); Parent.MarkLayoutDirtyUp(); }
        Parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent.children.Count) parent.children.Add(this);
            else parent.children.Insert(index, this);
        }
        SetHost(parent?.Host);
        MarkChanged();
        parent?.MarkLayoutDirtyUp();
        bool now = ActiveInHierarchy;
        if (Host != null && now && !was) Host.OnActiveChanged(this, true);
        else if (oldHost != null && was && !now) oldHost.OnActiveChanged(this, false);
    }

    internal void SetHostAsRoot(GameHost host) => SetHost(host);

    void SetHost(GameHost? host)
    {
        if (Host == host) return;
        Host = host;
        foreach (var c in children) c.SetHost(host);
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        MarkChanged();
        Parent.MarkLayoutDirtyUp();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated name path ("hub/coins/text").</summary>
    public View? Find(string path)
    {
        var v = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            View? next = null;
            foreach (var c in v.children) if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            v = next;
        }
        return v;
    }

    /// <summary>Depth-first search for the first descendant with this name.</summary>
    public View? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name && !c.IsDestroyed) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public string Path => Parent == null ? "" : (Parent.Parent == null ? Name : Parent.Path + "/" + Name);

    /// <summary>Removes the view and its subtree at the end of the frame, ending their tasks.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyQueued) return;
        if (Host == null) { DestroyNow(); return; }
        DestroyQueued = true;
        Host.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        MarkChanged();
        if (ActiveInHierarchy) Host?.OnActiveChanged(this, false);
        DestroyTree();
        if (Parent != null) { Parent.children.Remove(this); Parent.MarkLayoutDirtyUp(); }
        Parent = null;
        SetHost(null);
    }

    void DestroyTree()
    {
        foreach (var c in children.ToArray()) c.DestroyTree();
        foreach (var b in behaviours.ToArray()) b.DestroyInternal();
        Host?.Tweens.CancelAll(this);
        IsDestroyed = true;
    }

    // ----- behaviours ------------------------------------------------------------------------

    public T Add<T>(T behaviour) where T : Behaviour
    {
        behaviour.View = this;
        behaviours.Add(behaviour);
        if (behaviour is Graphic g) Graphic = g;
        if (behaviour is LayoutGroup) MarkLayoutDirtyUp();
        if (ActiveInHierarchy) Host!.OnBehaviourAdded(behaviour);
        return behaviour;
    }

    public T Add<T>() where T : Behaviour, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        foreach (var b in behaviours) if (b is T t) return t;
        return null;
    }

    public T? GetInParents<T>() where T : class
    {
        for (var v = this; v != null; v = v.Parent) { var t = v.Get<T>(); if (t != null) return t; }
        return null;
    }

    public T? GetInChildren<T>() where T : class
    {
        var t = Get<T>();
        if (t != null) return t;
        foreach (var c in children) { t = c.GetInChildren<T>(); if (t != null) return t; }
        return null;
    }

    // ----- geometry ------------------------------------------------------------------------

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => anchored; set { if (anchored == value) return; anchored = value; MarkChanged(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Changed(); } }

    /// <summary>Sets both anchors to one point of the parent (0..1 on each axis).</summary>
    public View Anchor(float x, float y) { anchorMin = anchorMax = new Vector2(x, y); Changed(); return this; }

    /// <summary>Stretches the view over the parent, inset by the given margins.</summary>
    public View Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchored = new Vector2(left * (1 - pivot.X) - right * pivot.X, bottom * (1 - pivot.Y) - top * pivot.Y);
        Changed();
        return this;
    }

    public float Width
    {
        get => (Parent == null ? 0 : Parent.Width * (anchorMax.X - anchorMin.X)) + sizeDelta.X;
        set => SizeDelta = new Vector2(value - (Parent == null ? 0 : Parent.Width * (anchorMax.X - anchorMin.X)), sizeDelta.Y);
    }

    public float Height
    {
        get => (Parent == null ? 0 : Parent.Height * (anchorMax.Y - anchorMin.Y)) + sizeDelta.Y;
        set => SizeDelta = new Vector2(sizeDelta.X, value - (Parent == null ? 0 : Parent.Height * (anchorMax.Y - anchorMin.Y)));
    }

    public View Size(float w, float h) { Width = w; Height = h; return this; }

    /// <summary>Where the anchored position is measured from, relative to the parent's pivot.</summary>
    Vector2 AnchorOrigin()
    {
        if (Parent == null) return Vector2.Zero;
        float pw = Parent.Width, ph = Parent.Height;
        var p = Parent.pivot;
        float ax = anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X;
        float ay = anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y;
        return new Vector2((ax - p.X) * pw, (ay - p.Y) * ph);
    }

    /// <summary>
    /// <see cref="Width"/>, <see cref="Height"/> and the pivot's place from the parent's pivot (as
    /// <see cref="LocalPosition"/>), worked out from the parent's size handed in, the same sums in the
    /// same order, instead of asking the parents up the tree (see <see cref="ViewTransform"/>).
    /// </summary>
    internal void PlaceIn(Vector2 parentSize, out Vector2 size, out Vector2 local)
    {
        if (Parent == null)
        {
            size = new Vector2(0 + sizeDelta.X, 0 + sizeDelta.Y);
            local = new Vector2(0 + anchored.X, 0 + anchored.Y);
            return;
        }
        size = new Vector2(parentSize.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, parentSize.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        var p = Parent.pivot;
        float ax = anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X;
        float ay = anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y;
        local = new Vector2((ax - p.X) * parentSize.X + anchored.X, (ay - p.Y) * parentSize.Y + anchored.Y);
    }

    /// <summary>The pivot's position relative to the parent's pivot.</summary>
    public Vector3 LocalPosition
    {
        get { var o = AnchorOrigin(); return new Vector3(o.X + anchored.X, o.Y + anchored.Y, Z); }
        set { var o = AnchorOrigin(); AnchoredPosition = new Vector2(value.X - o.X, value.Y - o.Y); Z = value.Z; }
    }

    public float LocalX
    {
        get => AnchorOrigin().X + anchored.X;
        set => AnchoredPosition = new Vector2(value - AnchorOrigin().X, anchored.Y);
    }

    public float LocalY
    {
        get => AnchorOrigin().Y + anchored.Y;
        set => AnchoredPosition = new Vector2(anchored.X, value - AnchorOrigin().Y);
    }

    public View At(float x, float y) { AnchoredPosition = new Vector2(x, y); return this; }

    /// <summary>The view's rectangle in its own space (pivot at the origin), unscaled.</summary>
    public RectF LocalRect => new(-pivot.X * Width, -pivot.Y * Height, Width, Height);

    /// <summary>The height a layout uses for this view.</summary>
    public float EffectiveLayoutHeight => LayoutHeight >= 0 ? LayoutHeight : Height;

    /// <summary>Pivot position and scale in canvas space (the root's pivot is the origin).</summary>
    public ViewTransform WorldTransform() => (Parent?.WorldTransform() ?? ViewTransform.Canvas).Child(this);

    /// <summary>The view's rectangle in canvas space.</summary>
    public RectF WorldRect() => WorldTransform().Rect(this);

    /// <summary>Group opacity of the view multiplied by all its parents'.</summary>
    public float WorldOpacity()
    {
        float o = 1f;
        for (var v = this; v != null; v = v.Parent) o *= v.Opacity;
        return o;
    }

    void Changed()
    {
        MarkChanged();
        MarkParentLayoutDirty();
        // A view resized by its parent's layout places its own children again for the new size.
        if (Host != null && Get<LayoutGroup>() is { } own) Host.MarkLayoutDirty(own);
        MarkStretchedLayoutsDirty();
    }

    /// <summary>Children stretched over this view change size with it: their layouts place their children again.</summary>
    void MarkStretchedLayoutsDirty()
    {
        if (Host == null) return;
        foreach (var c in children)
        {
            if (c.anchorMin == c.anchorMax) continue;
            if (c.Get<LayoutGroup>() is { } lg) Host.MarkLayoutDirty(lg);
            c.MarkStretchedLayoutsDirty();
        }
    }

    void MarkParentLayoutDirty() => Parent?.MarkLayoutDirtyUp();

    internal void MarkLayoutDirtyUp()
    {
        if (Host == null) return;
        for (var v = this; v != null; v = v.Parent)
        {
            var lg = v.Get<LayoutGroup>();
            if (lg != null) Host.MarkLayoutDirty(lg);
        }
    }

    public override string ToString() => $"View({Path})";
}
