using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A question before a step the player might regret: a title, why, and the step or Cancel.</summary>
public static class ConfirmDialogTemplate
{
    public const string Name = "confirmDialog";

    public static ShareDialog Create(string titleKey, string textKey, string okKey, Action ok)
    {
        var (root, card) = SocialDialogFrame.Create(Name, titleKey, 640, "friend");
        var d = new ShareDialog { ok = ok };
        d.content = SocialDialogFrame.Paragraph(card, "text", -190, 230, textKey);
        SocialDialogFrame.Buttons(card, okKey, d.Ok, d.Cancel);
        return root.Add(d);
    }
}
