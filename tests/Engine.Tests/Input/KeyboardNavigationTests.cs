/*
 * Sends keys through a headless host and checks who gets them: the focused control, the closing or
 * confirming button of the top layer, or the Unhandled event. The nested Screen wraps one host and
 * records clicks and unhandled keys, so a test builds its controls with Button and Layer, presses
 * keys and compares lists. A KeyScope added to a layer names that layer's closing and confirming
 * buttons. The ring marks the focused control and is read as the name of its view. Each test steps
 * the host once after building its controls and before the first key.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Input;

/// <summary>The keyboard's way through a screen: the top-most layer owns Esc, Enter and Tab; what no layer takes goes to the game.</summary>
public class KeyboardNavigationTests
{
    /// <summary>
    /// The lists are not cleared during a test, so later assertions count the earlier clicks as
    /// well.
    /// </summary>
    sealed class Screen
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Clicks = new();
        public readonly List<Key> Unhandled = new();

        public Screen() => Host.Input.Keyboard.Unhandled += (k, _) => Unhandled.Add(k);

        /// <summary>
        /// x and y run from the parent's centre, with y growing upwards. The button is returned
        /// rather than its view because KeyScope takes buttons; the view is reached through it.
        /// </summary>
        public Button Button(View parent, string name, float x, float y)
        {
            var v = new View(name).Size(200, 100).At(x, y);
            v.Add(new Image());
            var b = v.Add(new Button());
            b.Click += () => Clicks.Add(name);
            v.SetParent(parent);
            return b;
        }

        /// <summary>
        /// Covers the whole root and, being attached last, lies over the earlier siblings. It owns
        /// no keys until the test adds a KeyScope.
        /// </summary>
        public View Layer(string name)
        {
            var v = new View(name).Stretch();
            v.Add(new Image { RaycastTarget = true });
            v.SetParent(Host.Root);
            return v;
        }

        /// <summary>
        /// Null when nothing is focused, or when the focused object is not a Behaviour.
        /// </summary>
        public string? Ring => (Host.Input.Keyboard.Focused as Behaviour)?.View.Name;
    }

    [Fact]
    public void A_held_enter_or_space_holds_only_the_ringed_button_of_the_top_layer_and_presses_nothing()
    {
        var s = new Screen();
        var page = s.Button(s.Host.Root, "page", 0, 0);
        var held = new List<string>();
        page.KeyHeld += () => held.Add("page");
        s.Host.Step();

        s.Host.Input.KeyHeld(Key.Enter);   // no ring: nothing is held
        s.Host.Step();
        s.Host.Input.Keyboard.FocusOn(page);
        // Enter and Space add one entry each and Tab adds none, hence two entries for three keys.
        foreach (var key in new[] { Key.Enter, Key.Space, Key.Tab }) { s.Host.Input.KeyHeld(key); s.Host.Step(); }
        Assert.Equal(["page", "page"], held);

        var top = s.Layer("top");
        top.Add(new KeyScope()).Confirms(s.Button(top, "ok", 0, -300));
        s.Host.Step();
        s.Host.Input.KeyHeld(Key.Enter);   // the ringed button lies under a popup now
        s.Host.Step();
        // Still two: the held key neither reaches the page under the popup nor presses the popup's
        // own ok button.
        Assert.Equal(2, held.Count);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Tab_goes_through_a_scrolling_list_to_its_end_before_what_lies_below_the_list()
    {
        var s = new Screen();
        s.Button(s.Host.Root, "above", 0, 400);
        var viewport = new View("viewport").Size(400, 300).At(0, 100);
        viewport.ClipChildren = true;
        viewport.SetParent(s.Host.Root);
        // The content's top meets the viewport's top at canvas y 250, so its centre is at -250.
        // That puts first at 200, second at 50 and third at -400, while below is at -300: going by
        // height alone would visit below before third.
        var content = new View("content").Size(400, 1000);
        content.Pivot = new System.Numerics.Vector2(0.5f, 1);
        content.Anchor(0.5f, 1);
        viewport.Add(content);
        viewport.Add(new ScrollView { Content = content });
        // The first two show in the viewport; the third lies, scrolled out, lower than the button below the list.
        foreach (var (name, y) in new[] { ("first", 450f), ("second", 300f), ("third", -150f) }) s.Button(content, name, 0, y);
        s.Button(s.Host.Root, "below", 0, -300);
        s.Host.Step();

        var ring = new List<string?>();
        // Six presses for five controls, so the last one shows the ring wrapping round to the
        // start.
        for (int i = 0; i < 6; i++) { s.Host.Press(Key.Tab); ring.Add(s.Ring); }
        Assert.Equal(["above", "first", "second", "third", "below", "above"], ring);
    }

    [Fact]
    public void The_top_most_layer_takes_esc_and_enter_and_a_hidden_close_button_means_no_esc()
    {
        var s = new Screen();
        s.Button(s.Host.Root, "page", 0, 0);
        var below = s.Layer("below");
        below.Add(new KeyScope()).Closes(s.Button(below, "belowClose", 0, 300));
        var top = s.Layer("top");
        var close = s.Button(top, "close", 300, 300);
        var ok = s.Button(top, "ok", 0, -300);
        top.Add(new KeyScope()).Closes(close).Confirms(ok);
        s.Host.Step();

        // No control has the ring here, so Enter and Space both fall back on the layer's
        // confirming button, and ok is clicked twice.
        s.Host.Press(Key.Enter);
        s.Host.Press(Key.Space);
        s.Host.Press(Key.Escape);
        Assert.Equal(["ok", "ok", "close"], s.Clicks);

        close.View.SetActive(false);   // this layer may not be closed now
        // The layer keeps the key although it cannot close: belowClose is not clicked, and
        // Unhandled is still empty further down.
        s.Host.Press(Key.Escape);
        Assert.Equal(3, s.Clicks.Count);

        top.SetActive(false);          // the layer under it is the top one now
        s.Host.Press(Key.Escape);
        Assert.Equal("belowClose", s.Clicks[^1]);
        Assert.Empty(s.Unhandled);

        // With top hidden and below destroyed, no KeyScope is left to take keys; the page's button
        // alone does not claim them, so both reach Unhandled.
        below.Destroy();
        s.Host.Step();
        s.Host.Press(Key.Escape);
        s.Host.Press(Key.Digit3);
        Assert.Equal([Key.Escape, Key.Digit3], s.Unhandled);
    }

    [Fact]
    public void Tab_rings_the_layers_controls_in_reading_order_skipping_hidden_disabled_and_off_screen_ones()
    {
        var s = new Screen();
        s.Button(s.Host.Root, "behind", 0, 0);
        var layer = s.Layer("popup");
        layer.Add(new KeyScope());
        // Added in another order than the expected one, so the sequence cannot come from sibling
        // order. The button behind the popup must not turn up either.
        s.Button(layer, "bottom", 0, -300);
        s.Button(layer, "topRight", 250, 300);
        s.Button(layer, "topLeft", -250, 310);   // the same row as topRight
        s.Button(layer, "hidden", 0, 100).View.SetActive(false);
        s.Button(layer, "disabled", 0, 0).Interactable = false;
        s.Button(layer, "offScreen", 2000, 0);
        s.Host.Step();

        var order = new List<string?>();
        // Three controls can take the ring, so the fourth press is back at topLeft; Shift+Tab from
        // there wraps the other way, to bottom.
        for (int i = 0; i < 4; i++) { s.Host.Press(Key.Tab); order.Add(s.Ring); }
        Assert.Equal(["topLeft", "topRight", "bottom", "topLeft"], order);
        s.Host.Press(Key.Tab, KeyModifiers.Shift);
        Assert.Equal("bottom", s.Ring);

        s.Host.Press(Key.Enter);
        Assert.Equal(["bottom"], s.Clicks);

        // A mouse press takes the ring away; Enter then has no button to press.
        s.Host.TapCanvas(0, 700);
        Assert.Null(s.Ring);
        // This layer's KeyScope names no confirming button, so without a ring Enter has nothing to
        // fall back on.
        s.Host.Press(Key.Enter);
        Assert.Equal(["bottom"], s.Clicks);
    }

    [Fact]
    public void The_ring_is_drawn_in_the_focused_control_and_moves_with_it()
    {
        var s = new Screen();
        // The look is made a child of the focused view, so finding "ring" under a control tells
        // where it is drawn.
        s.Host.Input.Keyboard.RingLook = target => { var r = new View("ring"); r.SetParent(target); return r; };
        var a = s.Button(s.Host.Root, "a", 0, 200);
        var b = s.Button(s.Host.Root, "b", 0, -200);
        s.Host.Step();

        s.Host.Press(Key.Tab);
        Assert.NotNull(a.View.Find("ring"));
        s.Host.Press(Key.Tab);
        // The move is checked only after a frame; whether the old ring goes sooner is left open.
        s.Host.Step();
        Assert.Null(a.View.Find("ring"));
        Assert.NotNull(b.View.Find("ring"));

        b.View.Destroy();    // its control gone, the ring starts again from the first
        s.Host.Step();
        s.Host.Press(Key.Tab);
        Assert.Equal("a", s.Ring);
    }

    [Fact]
    public void A_field_keeps_its_editing_keys_and_space_while_enter_submits_or_presses_the_main_button()
    {
        var s = new Screen();
        var layer = s.Layer("dialog");
        var fieldView = new View("field").Size(600, 100).At(0, 300);
        fieldView.Add(new Image());
        var shown = new View("text");
        shown.SetParent(fieldView);
        shown.Stretch();
        var field = fieldView.Add(new TextField { Display = shown.Add(new Text()) });
        fieldView.SetParent(layer);
        var ok = s.Button(layer, "ok", 0, -300);
        layer.Add(new KeyScope()).Confirms(ok);
        s.Host.Step();

        s.Host.Press(Key.Tab);
        Assert.True(field.IsFocused);
        s.Host.Type("a b");
        s.Host.Press(Key.Space);          // the character came as typed text already
        // Left puts the caret between the space and the b, so Backspace removes the space and "ab"
        // remains. Had the Space key typed as well, a space would be left over.
        s.Host.Press(Key.Left);
        s.Host.Press(Key.Backspace);
        Assert.Equal("ab", field.Value);
        Assert.Empty(s.Clicks);

        s.Host.Press(Key.Enter);          // no submit handler: the dialog's main button
        Assert.Equal(["ok"], s.Clicks);
        int submitted = 0;
        // Once the field has a submit handler, Enter goes to it and no longer to ok, so Clicks
        // keeps its single entry.
        field.Submitted += () => submitted++;
        s.Host.Press(Key.Enter);
        Assert.Equal(1, submitted);
        Assert.Single(s.Clicks);

        s.Host.Press(Key.Tab);            // on to the button: the field stops taking the typing
        Assert.False(field.IsFocused);
        s.Host.Type("zz");
        Assert.Equal("ab", field.Value);
    }
}
