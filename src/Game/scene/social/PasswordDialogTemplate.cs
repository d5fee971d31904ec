/*
 * Asks for the current and the new password and hands both to the save callback, which judges
 * them. Save runs from its button or from submitting the new field, and is ignored, like Cancel,
 * while busy is set. The owner drives the rest with SetBusy, Say and Close.
 */
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>The account page's new-password dialog: the password now, the new one, a line for what went wrong, Save / Cancel.</summary>
static class PasswordDialogTemplate
{
    public const string Name = "socialPassword";

    public static PasswordDialog Create(Action<string, string> save, Action cancel)
    {
        var (root, card) = SocialDialogFrame.Create(Name, "password_title", 1060);
        var d = new PasswordDialog { save = save, cancel = cancel };
        SocialDialogFrame.Paragraph(card, "intro", -180, 120, "password_text", Theme.SmallSize);
        d.currentField = SocialDialogFrame.Field(card, "current", -320, "current_password", "current_password_placeholder", masked: true);
        d.newField = SocialDialogFrame.Field(card, "new", -530, "new_password", "password_placeholder", masked: true);
        // Both fields share the one length limit.
        foreach (var f in new[] { d.currentField, d.newField }) f.MaxLength = AccountLimits.MaxPasswordLength;
        d.currentField.Next = d.newField;
        d.newField.Next = d.currentField;
        d.newField.Submitted += d.Save;
        d.message = SocialDialogFrame.Paragraph(card, "message", -740, 110, null, Theme.SmallSize);
        d.message.Color = Theme.Tomato;
        (d.saveButton, _) = SocialDialogFrame.Buttons(card, "save", d.Save, d.Cancel);
        return root.Add(d);
    }
}

public sealed class PasswordDialog : Behaviour
{
    public TextField currentField = null!, newField = null!;
    public Text message = null!;
    public Button saveButton = null!;
    internal Action<string, string>? save;
    internal Action? cancel;
    bool busy;

    public override void Start() => currentField.Focus();

    public void Save()
    {
        if (busy) return;
        // Both values go untrimmed and unchecked, so empty or identical ones reach the callback.
        save?.Invoke(currentField.Value, newField.Value);
    }

    public void Cancel()
    {
        // A request under way cannot be abandoned from here; the owner must end the busy state or
        // call Close.
        if (busy) return;
        cancel?.Invoke();
    }

    public void SetBusy(bool on)
    {
        busy = on;
        saveButton.SetUsable(!on);
        // Shown on the way in only, so an error set by Say is not overwritten when busy ends.
        if (on) message.Content = Services.Localization.Get("social", "saving");
    }

    public void Say(string key) => message.Content = Services.Localization.Get("social", key);

    /// <summary>
    /// Destroys the view without invoking cancel.
    /// </summary>
    public void Close() => View.Destroy();
}
