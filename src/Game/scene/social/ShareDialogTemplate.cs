using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A share dialog: a heading, what will be shared (a link, or a subject and a text) in a box,
/// and two buttons. Serves the social stand-in's link dialog (Post) and the share sheet (Copy).
/// </summary>
public static class ShareDialogTemplate
{
    public const string Name = "shareDialog";

    public static ShareDialog Create(string titleKey, string icon, string heading, string content, string okKey, Action ok, Action cancel)
    {
        var (root, card) = SocialDialogFrame.Create(Name, titleKey, 900, icon);
        var d = new ShareDialog { ok = ok, cancel = cancel };
        var top = SocialDialogFrame.Top(card, "heading", -180, 920, 90);
        d.heading = Ui.Label(top, heading ?? "", Theme.HeadingSize, Theme.Brown, FontFace.Title);
        var box = SocialDialogFrame.Top(card, "content", -290, 920, 330);
        box.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.CreamDark });
        var inner = Ui.Fill(box, "text", 30, 20, 30, 20);
        // Shared texts come from the server and the settings: shown as they are, not read as markup.
        d.content = Ui.Label(inner, Readable(content), Theme.BodySize, Theme.Brown, FontFace.Body, TextAlign.TopLeft);
        SocialDialogFrame.Paragraph(card, "note", -640, 70, "clipboard_note", Theme.SmallSize);
        SocialDialogFrame.Buttons(card, okKey, d.Ok, d.Cancel);
        return root.Add(d);
    }

    /// <summary>A notice in place of a share: a heading, why, and one button that closes it.</summary>
    public static ShareDialog Notice(string titleKey, string headingKey, string textKey)
    {
        var (root, card) = SocialDialogFrame.Create(Name, titleKey, 900, "friend");
        var d = new ShareDialog();
        var top = SocialDialogFrame.Top(card, "heading", -180, 920, 90);
        d.heading = Ui.Label(top, "", Theme.HeadingSize, Theme.Brown, FontFace.Title);
        Ui.SetLocalized(d.heading, "social", headingKey);
        d.content = SocialDialogFrame.Paragraph(card, "content", -290, 400, textKey);
        var close = Ui.Button(card, "ok", "", SocialDialogFrame.NetworkBlue, d.Ok, 420, 140, 0, 110, 0.5f, 0f);
        Ui.SetLocalized(close.View.Find("label")!.Get<Text>()!, "hints", "ok");
        root.Add(new KeyScope()).Closes(close).Confirms(close);
        return root.Add(d);
    }

    /// <summary>
    /// The text as the dialog shows it: never read as markup, and a long address broken before its
    /// "?" and each "&amp;" so it wraps inside the box (lines break only at spaces). What is shared is unchanged.
    /// </summary>
    static string Readable(string content)
    {
        var words = TextRun.Escape(content).Split(' ');
        for (int i = 0; i < words.Length; i++)
            if (words[i].Length > 40) words[i] = words[i].Replace("?", "\n?").Replace("&", "\n&");
        return string.Join(' ', words);
    }
}

public sealed class ShareDialog : Behaviour
{
    public Text heading = null!, content = null!;
    internal Action? ok, cancel;
    bool answered;

    public void Ok() => Answer(ok);
    public void Cancel() => Answer(cancel);

    void Answer(Action? a)
    {
        if (answered) return;
        answered = true;
        View.Destroy();
        a?.Invoke();
    }
}
