using System.Numerics;
using System.Text;

namespace Yumlira.Engine;

/// <summary>
/// A one-line text entry: a tap gives it the keyboard; characters go in at the caret; Backspace and
/// Delete take one off (or the selection); arrows, Home and End move the caret (with Shift they
/// select); Ctrl+A selects all, Ctrl+C and Ctrl+X copy and cut, Ctrl+V pastes; Enter submits. The
/// text scrolls sideways to keep the caret in view when it is longer than the field. A masked field
/// shows dots in place of what was typed and never gives its text to the clipboard.
/// </summary>
public sealed class TextField : PointerEvents
{
    readonly StringBuilder value = new();
    int caret, anchor, scroll;
    View? selectionBlock;

    /// <summary>The text view that shows the value (or the placeholder while empty).</summary>
    public Text? Display { get; set; }
    public string Placeholder { get; set; } = "";
    public bool Masked { get; set; }
    public int MaxLength { get; set; } = 64;
    /// <summary>Which typed characters the field keeps; all printable ones when null.</summary>
    public Func<char, bool>? Accepts { get; set; }
    /// <summary>The field Tab moves to (else the next control of the focus ring).</summary>
    public TextField? Next { get; set; }
    public Rgba TextColor { get; set; } = Rgba.Black;
    public Rgba PlaceholderColor { get; set; } = Rgba.Hex("#00000066");
    public Rgba SelectionColor { get; set; } = Rgba.Hex("#3b6fd855");
    public event Action? Submitted;

    public string Value
    {
        get => value.ToString();
        set { this.value.Clear(); caret = anchor = 0; Insert(value ?? ""); Redraw(); }
    }

    /// <summary>Where the next character goes, from 0 (before the first).</summary>
    public int Caret => caret;
    /// <summary>The selected part of the value (empty when nothing is selected).</summary>
    public string SelectedText => value.ToString(SelectionStart, SelectionEnd - SelectionStart);
    int SelectionStart => Math.Min(caret, anchor);
    int SelectionEnd => Math.Max(caret, anchor);
    bool HasSelection => caret != anchor;

    public bool IsFocused => Host?.Input.Focused == this;
    internal bool HasSubmitHandler => Submitted != null;

    public override void Start()
    {
        if (Display != null)
        {
            // The field scrolls its one line itself: the text must not wrap (nor shrink, below).
            Display.Wrap = false;
        }
        Redraw();
    }

    public void Focus()
    {
        var input = Host?.Input;
        if (input == null) return;
        var before = input.Focused;
        input.Focused = this;
        before?.Redraw();
        Redraw();
    }

    protected internal override void OnPointerUp(Vector2 p)
    {
        base.OnPointerUp(p);
        Focus();
    }

    internal void Type(string text)
    {
        Insert(text);
        Redraw();
    }

    internal void Edit(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace: Key(Engine.Key.Backspace, KeyModifiers.None); break;
            case EditKey.Tab: Next?.Focus(); break;
            case EditKey.Enter: Submitted?.Invoke(); break;
        }
    }

    /// <summary>An editing key; false when the field has no use for it (the keyboard goes on to the layer).</summary>
    internal bool Key(Key key, KeyModifiers mods)
    {
        bool shift = (mods & KeyModifiers.Shift) != 0, ctrl = (mods & KeyModifiers.Control) != 0;
        switch (key)
        {
            case Engine.Key.Backspace:
                if (!HasSelection && caret > 0) anchor = caret - 1;
                DeleteSelection();
                break;
            case Engine.Key.Delete:
                if (!HasSelection && caret < value.Length) anchor = caret + 1;
                DeleteSelection();
                break;
            case Engine.Key.Left: MoveTo(!shift && HasSelection ? SelectionStart : caret - 1, shift); break;
            case Engine.Key.Right: MoveTo(!shift && HasSelection ? SelectionEnd : caret + 1, shift); break;
            case Engine.Key.Home: MoveTo(0, shift); break;
            case Engine.Key.End: MoveTo(value.Length, shift); break;
            case Engine.Key.A when ctrl: anchor = 0; caret = value.Length; break;
            case Engine.Key.C when ctrl: Copy(); return true;
            case Engine.Key.X when ctrl: if (Copy()) DeleteSelection(); break;
            case Engine.Key.V when ctrl: Insert(Services.ReadClipboard?.Invoke() ?? ""); break;
            case Engine.Key.Enter when Submitted != null: Submitted.Invoke(); return true;
            default: return false;
        }
        Redraw();
        return true;
    }

    bool Copy()
    {
        if (Masked || !HasSelection || Services.Clipboard == null) return false;
        Services.Clipboard(SelectedText);
        return true;
    }

    void MoveTo(int to, bool select)
    {
        caret = Math.Clamp(to, 0, value.Length);
        if (!select) anchor = caret;
    }

    void DeleteSelection()
    {
        int start = SelectionStart;
        value.Remove(start, SelectionEnd - start);
        caret = anchor = start;
    }

    /// <summary>Puts text in at the caret in place of the selection, keeping only what the field accepts, up to its length.</summary>
    void Insert(string text)
    {
        if (HasSelection) DeleteSelection();
        foreach (var c in text)
        {
            if (value.Length >= MaxLength) break;
            // A pasted line break joins the line with a space, as a one-line field should.
            var ch = c is '\n' or '\r' or '\t' ? ' ' : c;
            if (char.IsControl(ch) || (Accepts != null && !Accepts(ch))) continue;
            value.Insert(caret++, ch);
        }
        anchor = caret;
    }

    internal void Redraw()
    {
        if (Display == null) return;
        bool empty = value.Length == 0;
        if (empty)
        {
            // The caret sits before the placeholder.
            Display.Content = (IsFocused ? "|" : "") + TextRun.Escape(Placeholder);
            Display.Color = PlaceholderColor;
            Display.AutoShrink = true; // a long placeholder shrinks to fit; typed text scrolls instead
            ShowSelection(0, 0, 0);
            return;
        }
        var whole = Masked ? new string('•', value.Length) : value.ToString();
        // What the player typed is shown as typed, never read as markup.
        whole = TextRun.Escape(whole);
        FitScroll(whole);
        int end = VisibleEnd(whole, scroll);
        var shown = whole[scroll..end];
        if (IsFocused) shown = shown.Insert(caret - scroll, "|");
        Display.Content = shown;
        Display.Color = TextColor;
        Display.AutoShrink = false;
        if (IsFocused && HasSelection)
            ShowSelection(Math.Max(SelectionStart, scroll), Math.Min(SelectionEnd, end), scroll, whole);
        else ShowSelection(0, 0, 0);
    }

    float Room => Display == null ? 0 : Math.Max(1, Display.View.Width);
    float WidthOf(string s) => Display == null ? 0 : TextMetrics.Width(Display.Font, Display.FontSize, s);

    string Mark => IsFocused ? "|" : "";

    /// <summary>Moves the first shown character so the caret (and the caret mark) stays inside the field; a field let go shows its start.</summary>
    void FitScroll(string whole)
    {
        if (!IsFocused) { scroll = 0; return; }
        scroll = Math.Clamp(scroll, 0, whole.Length);
        if (caret < scroll) scroll = caret;
        while (scroll < caret && WidthOf(whole[scroll..caret] + Mark) > Room) scroll++;
        // Room to the right again (text deleted): show more of the start.
        while (scroll > 0 && WidthOf(whole[(scroll - 1)..] + Mark) <= Room) scroll--;
    }

    int VisibleEnd(string whole, int from)
    {
        int end = from;
        while (end < whole.Length && WidthOf(whole[from..(end + 1)] + Mark) <= Room) end++;
        return IsFocused ? Math.Max(end, caret) : end;
    }

    /// <summary>The tinted block over the selected characters (of a left-aligned text).</summary>
    void ShowSelection(int from, int to, int first, string? whole = null)
    {
        if (Display == null) return;
        if (to <= from || whole == null)
        {
            selectionBlock?.SetActive(false);
            return;
        }
        if (selectionBlock == null || selectionBlock.IsDestroyed)
        {
            selectionBlock = new View("selection");
            selectionBlock.SetParent(Display.View);
            selectionBlock.Add(new Image { Color = SelectionColor, RaycastTarget = false });
            selectionBlock.AnchorMin = Vector2.Zero;
            selectionBlock.AnchorMax = new Vector2(0, 1);
            selectionBlock.Pivot = new Vector2(0, 0.5f);
        }
        selectionBlock.SetActive(true);
        // The caret mark drawn inside the shown text moves what follows it by its width.
        string Before(int i) => whole[first..i] + (caret < i && caret >= first ? "|" : "");
        float x0 = WidthOf(Before(from)), x1 = WidthOf(Before(to));
        selectionBlock.SizeDelta = new Vector2(x1 - x0, -Display.View.Height * 0.15f);
        selectionBlock.AnchoredPosition = new Vector2(x0, 0);
    }

    public override void OnDisable() => LetGo();
    public override void OnDestroy() => LetGo();

    void LetGo()
    {
        if (IsFocused && Host != null) Host.Input.Focused = null;
    }
}

/// <summary>The keys a text field reacts to besides printable characters.</summary>
public enum EditKey { Backspace, Tab, Enter }
