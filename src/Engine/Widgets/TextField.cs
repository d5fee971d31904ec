using System.Numerics;
using System.Text;

namespace Yumlira.Engine;

/// <summary>
/// A one-line text entry: a tap gives it the keyboard, typed characters go to the end, backspace
/// takes the last one off, Tab moves to the next field of the same form, Enter submits. A masked
/// field shows dots in place of what was typed.
/// </summary>
public sealed class TextField : PointerEvents
{
    readonly StringBuilder value = new();

    /// <summary>The text view that shows the value (or the placeholder while empty).</summary>
    public Text? Display { get; set; }
    public string Placeholder { get; set; } = "";
    public bool Masked { get; set; }
    public int MaxLength { get; set; } = 64;
    /// <summary>Which typed characters the field keeps; all printable ones when null.</summary>
    public Func<char, bool>? Accepts { get; set; }
    /// <summary>The field Tab moves to.</summary>
    public TextField? Next { get; set; }
    public Rgba TextColor { get; set; } = Rgba.Black;
    public Rgba PlaceholderColor { get; set; } = Rgba.Hex("#00000066");
    public event Action? Submitted;

    public string Value
    {
        get => value.ToString();
        set { this.value.Clear(); Append(value ?? ""); Redraw(); }
    }

    public bool IsFocused => Host?.Input.Focused == this;

    public override void Start() => Redraw();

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
        Append(text);
        Redraw();
    }

    internal void Edit(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace: if (value.Length > 0) value.Length--; Redraw(); break;
            case EditKey.Tab: Next?.Focus(); break;
            case EditKey.Enter: Submitted?.Invoke(); break;
        }
    }

    void Append(string text)
    {
        foreach (var c in text)
        {
            if (value.Length >= MaxLength) break;
            if (char.IsControl(c) || (Accepts != null && !Accepts(c))) continue;
            value.Append(c);
        }
    }

    internal void Redraw()
    {
        if (Display == null) return;
        bool empty = value.Length == 0;
        var shown = empty ? Placeholder : Masked ? new string('•', value.Length) : value.ToString();
        // What the player typed is shown as typed, never read as markup.
        shown = TextRun.Escape(shown);
        // The caret sits where the next character goes: before the placeholder, after a value.
        if (IsFocused) shown = empty ? "|" + shown : shown + "|";
        Display.Content = shown;
        Display.Color = empty ? PlaceholderColor : TextColor;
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
