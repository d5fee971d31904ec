/*
 * Builds a form of two fields on a headless host and works it through taps, typed characters and
 * key presses. Each test compares Value, the text the field keeps, with Display.Content, which may
 * also hold the caret as a bar, the placeholder or bullets. Typing goes to whichever field last
 * got the keyboard, so the order of Tap, Tab and Type matters in every test.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Widgets;

/// <summary>One-line entry: the keyboard goes to the tapped field; what is typed is kept, filtered and shown.</summary>
public class TextFieldTests
{
    /// <summary>
    /// The fields are 100 high and 400 apart, so they cannot overlap and a tap on one view's name
    /// reaches that field. Only name has a Next, so Tab leads from it to password.
    /// </summary>
    static (HeadlessHost host, TextField name, TextField password) Form()
    {
        var host = new HeadlessHost();
        TextField Field(string n, float y, bool masked)
        {
            var v = new View(n).Size(400, 100).At(0, y);
            v.Add(new Image());
            var shown = new View("text");
            shown.SetParent(v);
            shown.Stretch();
            var f = v.Add(new TextField { Display = shown.Add(new Text()), Masked = masked, Placeholder = "type here" });
            v.SetParent(host.Root);
            return f;
        }
        var name = Field("name", 200, false);
        var password = Field("password", -200, true);
        name.Next = password;
        host.Step();
        return (host, name, password);
    }

    [Fact]
    public void Typing_goes_to_the_tapped_field_and_tab_moves_on()
    {
        var (host, name, password) = Form();
        host.Type("ignored");   // nothing has the keyboard yet
        Assert.Equal("", name.Value);
        Assert.Equal("type here", name.Display!.Content);

        host.Tap("name");
        // An empty field keeps its placeholder after the tap, with the caret in front of it.
        Assert.Equal("|type here", name.Display.Content);
        host.Type("Ada");
        host.Input.PressKey(EditKey.Tab);
        host.Type("pass<word>");

        Assert.Equal("Ada", name.Value);
        Assert.Equal("Ada", name.Display.Content);
        Assert.Equal("pass<word>", password.Value);
        // Ten characters give ten bullets, the angle brackets included, and the caret has moved
        // here from the first field.
        Assert.Equal("••••••••••|", password.Display!.Content);
    }

    [Fact]
    public void Backspace_limits_filters_and_enter_submit()
    {
        var (host, name, _) = Form();
        name.MaxLength = 5;
        name.Accepts = char.IsLetter;
        int submitted = 0;
        name.Submitted += () => submitted++;
        host.Tap("name");

        // The digit, the control character and the hyphen are dropped and do not use up the
        // length, so a, b, c, d and e fill the five places and f is refused. Two backspaces then
        // leave abc.
        host.Type("a1b\u0007c-def");
        Assert.Equal("abcde", name.Value);
        host.Input.PressKey(EditKey.Backspace);
        host.Input.PressKey(EditKey.Backspace);
        host.Input.PressKey(EditKey.Enter);
        host.Step();
        Assert.Equal("abc", name.Value);
        Assert.Equal(1, submitted);
    }

    [Fact]
    public void A_markup_tag_typed_in_is_shown_as_text_not_drawn()
    {
        var (host, name, _) = Form();
        host.Tap("name");
        host.Type("<sprite=\"coin\">");
        Assert.Equal("<sprite=\"coin\">", name.Value);
        // A sprite tag starts with this sign, so its absence from the display means the typed text
        // cannot turn into an icon, while Value above keeps it untouched.
        Assert.DoesNotContain("<", name.Display!.Content);
    }

    /// <summary>Keys pressed in order after typing "Ada" into the focused name field, and what the field then holds and shows.</summary>
    public static TheoryData<string, string, string> Edits => new()
    {
        { "Home x", "xAda", "x|Ada" },
        { "Left Left Backspace", "da", "|da" },
        { "Home Delete", "da", "|da" },
        { "Ctrl+A x", "x", "x|" },
        { "Ctrl+A Ctrl+X", "", "|type here" },
        { "Left Shift+Home Backspace", "a", "|a" },
        { "Shift+Left Shift+Left Right y", "Aday", "Aday|" },
        { "Ctrl+A Ctrl+V", "pasted line", "pasted line|" },
        { "End Ctrl+V", "Adapasted line", "Adapasted line|" },
    };

    /// <summary>
    /// Every row starts from "Ada" with the caret at its end. In "Left Shift+Home Backspace" the
    /// caret goes before the last a, the selection covers "Ad", and "a" is left. In "Shift+Left
    /// Shift+Left Right y" the Right key drops the selection at its right end, so y lands after
    /// "Ada".
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_move_the_caret_select_cut_and_paste(string keys, string value, string shown)
    {
        var (host, name, _) = Form();
        // The line break shows that a paste into a one-line field turns it into a space.
        host.ClipboardText = "pasted\nline";
        host.Tap("name");
        host.Type("Ada");
        foreach (var k in keys.Split(' '))
        {
            var mods = KeyModifiers.None;
            var key = k;
            if (key.StartsWith("Ctrl+")) { mods = KeyModifiers.Control; key = key[5..]; }
            if (key.StartsWith("Shift+")) { mods = KeyModifiers.Shift; key = key[6..]; }
            // A lone lowercase letter is typed as text; anything else must be the name of a Key
            // member. That is why shortcuts are written with a capital, as in Ctrl+A, and typed
            // letters without.
            if (key.Length == 1 && char.IsLower(key[0])) host.Type(key);
            else host.Press(Enum.Parse<Key>(key), mods);
        }
        Assert.Equal(value, name.Value);
        Assert.Equal(shown, name.Display!.Content);
    }

    [Fact]
    public void Copy_gives_the_selection_but_a_masked_field_gives_nothing()
    {
        var (host, name, password) = Form();
        host.Tap("name");
        host.Type("Ada Lovelace");
        // Eight steps back from the end select the eight letters of the second word.
        for (int i = 0; i < 8; i++) host.Press(Key.Left, KeyModifiers.Shift);
        host.Press(Key.C, KeyModifiers.Control);
        Assert.Equal("Lovelace", host.ClipboardText);

        host.Tap("password");
        host.Type("secret");
        // The clipboard still holds the name's selection, so any leak from the masked field would
        // overwrite it. Cutting must also leave the password in place.
        host.Press(Key.A, KeyModifiers.Control);
        host.Press(Key.C, KeyModifiers.Control);
        host.Press(Key.X, KeyModifiers.Control);
        Assert.Equal("Lovelace", host.ClipboardText);
        Assert.Equal("secret", password.Value);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_in_the_field_and_shows_its_start_when_let_go()
    {
        var (host, name, _) = Form();
        // The text is 43 characters long, so the limit is lifted well above it and only the width
        // decides what is shown.
        name.MaxLength = 100;
        host.Tap("name");
        var text = "the quick brown fox jumps over the lazy dog";
        host.Type(text);
        var shown = name.Display!.Content;
        Assert.EndsWith("lazy dog|", shown);
        // The shown string includes the caret and is still shorter than the text, so part of the
        // text has really been left out.
        Assert.True(shown.Length < text.Length, shown);
        Assert.True(TextMetrics.Width(FontFace.Body, name.Display.FontSize, shown) <= name.Display.View.Width);

        host.Press(Key.Home);
        Assert.StartsWith("|the quick", name.Display.Content);
        Assert.DoesNotContain("lazy", name.Display.Content);

        // Moving the keyboard away removes the caret and brings back the start of the text; the
        // clipping never touches Value.
        host.Tap("password");
        Assert.StartsWith("the quick", name.Display.Content);
        Assert.Equal(text, name.Value);
    }
}
