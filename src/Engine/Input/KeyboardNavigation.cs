namespace Yumlira.Engine;

/// <summary>
/// The keyboard's way through the screen, so the game plays without a mouse. The top-most open
/// <see cref="KeyScope"/> owns the keys: Esc presses its close button, Enter and Space its main
/// button (or the button the focus ring is on), Tab and Shift+Tab move the ring among its buttons
/// and fields in reading order. With no layer open the ring moves over the whole screen, and the
/// keys nothing took (Esc, the digits) go to <see cref="Unhandled"/> for the game to give a meaning.
/// </summary>
public sealed class KeyboardNavigation
{
    readonly GameHost host;
    View? ring;

    internal KeyboardNavigation(GameHost host) => this.host = host;

    /// <summary>The button or field the focus ring is on, or null.</summary>
    public PointerEvents? Focused { get; private set; }

    /// <summary>Builds the ring's look inside the focused view (the game's style); no ring is drawn without it.</summary>
    public Func<View, View>? RingLook { get; set; }

    /// <summary>A key no layer, field or ring used: the game's shortcuts.</summary>
    public event Action<Key, KeyModifiers>? Unhandled;

    /// <summary>The layer that takes the keys now, or null when only the game's screen shows.</summary>
    public KeyScope? TopScope()
    {
        KeyScope? top = null;
        if (host.Root != null) Walk(host.Root, ref top);
        return top;
    }

    static void Walk(View v, ref KeyScope? top)
    {
        if (!v.ActiveSelf || v.IsDestroyed || v.DestroyQueued) return;
        foreach (var b in v.Behaviours) if (b is KeyScope s && s.Enabled) top = s;
        foreach (var c in v.Children) Walk(c, ref top);
    }

    internal void Handle(Key key, KeyModifiers mods, TextField? field)
    {
        if (Focused != null && !IsUsable(Focused)) Drop();
        // A field being typed in takes its editing keys first.
        if (field != null && field.IsActiveAndEnabled && key != Key.Tab && key != Key.Escape)
        {
            if (key == Key.Space) return; // typed as a character
            bool used = false;
            host.SafeCall(field, () => used = field.Key(key, mods));
            if (used) return;
        }
        var scope = TopScope();
        switch (key)
        {
            case Key.Escape:
                var close = scope == null ? null : KeyScope.FirstUsable(scope.CloseButtons);
                if (close != null) Press(close);
                else if (scope == null) Unhandled?.Invoke(key, mods);
                break;
            case Key.Enter or Key.Space:
                if (Focused is Button focused && Within(scope, focused)) Press(focused);
                else if (scope != null && KeyScope.FirstUsable(scope.MainButtons) is { } main) Press(main);
                else if (scope == null) Unhandled?.Invoke(key, mods);
                break;
            case Key.Tab:
                Move(scope, (mods & KeyModifiers.Shift) != 0 ? -1 : 1, field);
                break;
            default:
                if (scope == null) Unhandled?.Invoke(key, mods);
                break;
        }
    }

    /// <summary>Enter or Space still down: the ringed button of the layer on top is held.</summary>
    internal void Hold(Key key)
    {
        if (key is not (Key.Enter or Key.Space) || Focused is not Button b || !IsUsable(b) || !Within(TopScope(), b)) return;
        host.SafeCall(b, b.Hold);
    }

    void Press(Button b)
    {
        host.RequestRedraw();
        host.SafeCall(b, b.Press);
    }

    static bool Within(KeyScope? scope, Behaviour b) => scope == null || IsUnder(b.View, scope.View);

    static bool IsUnder(View? v, View root)
    {
        for (; v != null; v = v.Parent) if (v == root) return true;
        return false;
    }

    /// <summary>The ring to the next (or previous) control of the layer, in reading order, wrapping round.</summary>
    void Move(KeyScope? scope, int step, TextField? field)
    {
        if (step > 0 && field?.Next != null && IsUsable(field.Next) && Within(scope, field.Next)) { FocusOn(field.Next); return; }
        var controls = Controls(scope?.View ?? host.Root);
        if (controls.Count == 0) { Drop(); return; }
        var from = Focused ?? field;
        int at = from == null ? -1 : controls.IndexOf(from);
        int next = at < 0 ? (step > 0 ? 0 : controls.Count - 1) : (at + step + controls.Count) % controls.Count;
        FocusOn(controls[next]);
    }

    /// <summary>Puts the ring on a control; a field also gets the typing.</summary>
    public void FocusOn(PointerEvents control)
    {
        Focused = control;
        // A control scrolled out of its list comes into view, as a player would scroll to it.
        host.FlushLayout();
        control.View.Parent?.GetInParents<ScrollView>()?.ScrollIntoView(control.View.WorldRect());
        if (control is TextField f) f.Focus();
        else if (host.Input.Focused is { } typing) { host.Input.Focused = null; typing.Redraw(); }
        ring?.Destroy();
        ring = RingLook?.Invoke(control.View);
        ring?.SetAsLastSibling();
        host.RequestRedraw();
    }

    /// <summary>The ring goes away (a mouse press, its control gone).</summary>
    public void Drop()
    {
        if (Focused == null && ring == null) return;
        Focused = null;
        ring?.Destroy();
        ring = null;
        host.RequestRedraw();
    }

    /// <summary>
    /// The buttons and fields of a layer a player could use now, top row first, left to right. A scrolling
    /// list counts as one block where its viewport is, its controls in their own order within it: the ones
    /// scrolled out of view come right after the ones showing, not after whatever lies below the list.
    /// </summary>
    public List<PointerEvents> Controls(View root)
    {
        var found = new List<(PointerEvents c, RectF r, RectF block, ScrollView? list)>();
        Collect(root, found);
        // A layer's own button is a tap anywhere on it (to close): no control to ring.
        found.RemoveAll(f => f.c.View == root);
        found.Sort((a, b) =>
        {
            if (a.list != b.list && ReadingOrder(a.block, b.block) is var byBlock && byBlock != 0) return byBlock;
            return ReadingOrder(a.r, b.r);
        });
        return found.ConvertAll(f => f.c);
    }

    /// <summary>One row: tops within a small step of each other, then left to right.</summary>
    static int ReadingOrder(RectF a, RectF b)
    {
        float dy = b.Top - a.Top;
        if (MathF.Abs(dy) > 24) return dy > 0 ? 1 : -1;
        return a.X.CompareTo(b.X);
    }

    void Collect(View v, List<(PointerEvents, RectF, RectF, ScrollView?)> found)
    {
        if (!v.ActiveSelf || v.IsDestroyed || !v.Interactable || v.Opacity <= 0.001f) return;
        foreach (var b in v.Behaviours)
            if (b is Button or TextField && IsUsable((PointerEvents)b))
            {
                var rect = v.WorldRect();
                var list = v.Parent?.GetInParents<ScrollView>();
                found.Add(((PointerEvents)b, rect, list?.View.WorldRect() ?? rect, list));
                break;
            }
        foreach (var c in v.Children) Collect(c, found);
    }

    /// <summary>
    /// True when a player could press this control with the mouse now: shown, enabled, not
    /// see-through, and on the screen (not on a page slid away, not scrolled out of its viewport).
    /// </summary>
    public static bool IsUsable(PointerEvents control)
    {
        if (control.Destroyed || !control.IsActiveAndEnabled) return false;
        if (control is Button { Interactable: false }) return false;
        var view = control.View;
        var host = view.Host;
        if (host == null) return false;
        var rect = view.WorldRect();
        for (var v = view; v != null; v = v.Parent)
        {
            if (!v.Interactable || v.Opacity <= 0.001f) return false;
            if (v == view || !v.ClipChildren) continue;
            // Inside a list the control can be scrolled to: what must show is the list.
            if (v.Get<ScrollView>() != null) rect = v.WorldRect();
            else if (!rect.Overlaps(v.WorldRect())) return false;
        }
        var screen = new RectF(-host.CanvasWidth / 2, -host.CanvasHeight / 2, host.CanvasWidth, host.CanvasHeight);
        return rect.Overlaps(screen);
    }
}
