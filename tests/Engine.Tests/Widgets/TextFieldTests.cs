using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Widgets;

/// <summary>One-line entry: the keyboard goes to the tapped field; what is typed is kept, filtered and shown.</summary>
public class TextFieldTests
{
    static (HeadlessHost host, TextField name, TextField password) Form()
    {
        var host = new HeadlessHost();
        TextField Field(string n, float y, bool masked)
        {
            var v = new View(n).Size(400, 100).At(0, y);
            v.Add(new Image());
            var shown = new View("text");
            shown.SetParent(v);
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
        Assert.Equal("|type here", name.Display.Content);
        host.Type("Ada");
        host.Input.PressKey(EditKey.Tab);
        host.Type("pass<word>");

        Assert.Equal("Ada", name.Value);
        Assert.Equal("Ada", name.Display.Content);
        Assert.Equal("pass<word>", password.Value);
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
        Assert.DoesNotContain("<", name.Display!.Content);
    }
}
