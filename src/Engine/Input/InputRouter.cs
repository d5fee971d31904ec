using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// Routes pointer input to the view tree: the top-most hit view under the pointer gets the press
/// (through the nearest pointer handler above it), a drag beyond a few units hands the press to
/// the nearest scroll view, and the wheel scrolls the scroll view under the pointer. Inactive,
/// non-interactable and fully transparent views are skipped; any graphic that takes taps blocks
/// what lies under it, so a popup's backdrop stops taps to the page behind.
/// </summary>
public sealed class InputRouter
{
    const float DragThreshold = 24f;

    enum Kind { Down, Move, Up, Wheel, Type, Key }
    readonly record struct Event(Kind Kind, Vector2 Screen, float Wheel, string? Text = null, Key Key = default, KeyModifiers Mods = default, bool Held = false);

    readonly GameHost host;
    readonly Queue<Event> queue = new();
    readonly object gate = new();
    PointerEvents? pressed;
    ScrollView? dragging, candidate;
    Vector2 downAt, last;
    bool pointerDown;

    public InputRouter(GameHost host)
    {
        this.host = host;
        Keyboard = new KeyboardNavigation(host);
    }

    /// <summary>Esc, Enter, Tab, the focus ring and the game's keyboard shortcuts.</summary>
    public KeyboardNavigation Keyboard { get; }

    public void PointerDown(float x, float y) { lock (gate) queue.Enqueue(new Event(Kind.Down, new Vector2(x, y), 0)); }
    public void PointerMove(float x, float y) { lock (gate) queue.Enqueue(new Event(Kind.Move, new Vector2(x, y), 0)); }
    public void PointerUp(float x, float y) { lock (gate) queue.Enqueue(new Event(Kind.Up, new Vector2(x, y), 0)); }
    public void Wheel(float x, float y, float notches) { lock (gate) queue.Enqueue(new Event(Kind.Wheel, new Vector2(x, y), notches)); }
    /// <summary>Characters typed on the keyboard, for the focused text field.</summary>
    public void TypeText(string text) { lock (gate) queue.Enqueue(new Event(Kind.Type, default, 0, text ?? "")); }
    public void PressKey(EditKey key) => KeyDown(key switch { EditKey.Tab => Key.Tab, EditKey.Enter => Key.Enter, _ => Key.Backspace });
    /// <summary>A key going down (or repeating while held), with the modifier keys held at the time.</summary>
    public void KeyDown(Key key, KeyModifiers mods = KeyModifiers.None) { lock (gate) queue.Enqueue(new Event(Kind.Key, default, 0, null, key, mods)); }
    /// <summary>Enter or Space repeating while held: it presses nothing again, it holds the focused button (see <see cref="Button.KeyHeld"/>).</summary>
    public void KeyHeld(Key key) { lock (gate) queue.Enqueue(new Event(Kind.Key, default, 0, null, key, default, Held: true)); }

    /// <summary>The text field that gets the keyboard, or null.</summary>
    public TextField? Focused { get; set; }

    internal void Process()
    {
        while (true)
        {
            Event e;
            lock (gate) { if (queue.Count == 0) return; e = queue.Dequeue(); }
            if (e.Kind is Kind.Type or Kind.Key) { KeyboardEvent(e); continue; }
            var p = host.ScreenToCanvas(e.Screen);
            // Presses, releases and the wheel may change what shows; a bare hover does not.
            if (e.Kind != Kind.Move || pointerDown) host.RequestRedraw();
            switch (e.Kind)
            {
                case Kind.Down: Down(p); break;
                case Kind.Move: Move(p); break;
                case Kind.Up: Up(p); break;
                case Kind.Wheel: HitTest(p)?.GetInParents<ScrollView>()?.OnWheel(e.Wheel); break;
            }
        }
    }

    /// <summary>
    /// Typed text or an editing key, to the focused field. Its own method: the closures it makes
    /// would otherwise be allocated at every frame's Process, keyboard or not.
    /// </summary>
    void KeyboardEvent(Event e)
    {
        host.RequestRedraw();
        var field = Focused;
        if (field != null && (field.Destroyed || !field.IsActiveAndEnabled)) field = null;
        if (e.Kind == Kind.Type) { if (field != null) host.SafeCall(field, () => field.Type(e.Text ?? "")); }
        else if (e.Held) Keyboard.Hold(e.Key);
        else Keyboard.Handle(e.Key, e.Mods, field);
    }

    void Down(Vector2 p)
    {
        pointerDown = true;
        Keyboard.Drop(); // the mouse is in use: no ring
        downAt = last = p;
        var hit = HitTest(p);
        pressed = FirstActive<PointerEvents>(hit);
        candidate = hit?.GetInParents<ScrollView>();
        dragging = null;
        if (pressed != null) host.SafeCall(pressed, () => pressed.OnPointerDown(p));
    }

    void Move(Vector2 p)
    {
        if (!pointerDown) return;
        if (dragging == null && candidate != null && Vector2.Distance(p, downAt) > DragThreshold)
        {
            dragging = candidate;
            if (pressed != null) { var h = pressed; pressed = null; host.SafeCall(h, h.OnPointerExit); }
            var s = dragging.View.WorldTransform().Scale;
            dragging.ScrollBy((p - downAt) / s);
            last = p;
            return;
        }
        if (dragging != null)
        {
            var s = dragging.View.WorldTransform().Scale;
            dragging.ScrollBy((p - last) / s);
        }
        else if (pressed != null && !Contains(pressed.View, p))
        {
            var h = pressed; pressed = null; host.SafeCall(h, h.OnPointerExit);
        }
        last = p;
    }

    void Up(Vector2 p)
    {
        pointerDown = false;
        dragging = null;
        candidate = null;
        var h = pressed;
        pressed = null;
        if (h == null || h.Destroyed) return;
        if (Contains(h.View, p) && IsHittable(h.View)) host.SafeCall(h, () => h.OnPointerUp(p));
        else host.SafeCall(h, h.OnPointerExit);
    }

    static T? FirstActive<T>(View? v) where T : Behaviour
    {
        for (; v != null; v = v.Parent)
            foreach (var b in v.Behaviours)
                if (b is T t && t.IsActiveAndEnabled) return t;
        return null;
    }

    static bool Contains(View v, Vector2 p) => v != null && !v.IsDestroyed && v.WorldRect().Contains(p.X, p.Y);

    static bool IsHittable(View? v)
    {
        for (; v != null; v = v.Parent) if (!v.ActiveSelf || !v.Interactable || v.Opacity <= 0.001f) return false;
        return true;
    }

    /// <summary>The top-most view under a canvas point that takes taps, or null.</summary>
    public View? HitTest(Vector2 p) => host.Root == null ? null : Hit(host.Root, ViewTransform.Canvas, p);

    static View? Hit(View v, ViewTransform parent, Vector2 p)
    {
        if (!v.ActiveSelf || !v.Interactable || v.Opacity <= 0.001f || v.IsDestroyed) return null;
        var t = parent.Child(v);
        bool inside = t.Rect(v).Contains(p.X, p.Y);
        if (v.ClipChildren && !inside) return null;
        var kids = v.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var h = Hit(kids[i], t, p);
            if (h != null) return h;
        }
        var g = v.Graphic;
        return inside && g != null && g.RaycastTarget && g.Enabled ? v : null;
    }
}
