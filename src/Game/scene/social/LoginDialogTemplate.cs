/*
 * Collects a name and a password and passes them to the logIn callback, leaving the outcome to its
 * owner. The button and submitting the password field both lead to LogIn. The owner then calls
 * SetBusy around its request, Say with the key of an error, and Close when done; the busy flag
 * blocks LogIn and Cancel meanwhile.
 */
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>The social stand-in's login dialog: display name, password, a line for what went wrong, Log in / Cancel.</summary>
public static class LoginDialogTemplate
{
    public const string Name = "socialLogin";

    public static LoginDialog Create(Action<string, string> logIn, Action cancel)
    {
        var (root, card) = SocialDialogFrame.Create(Name, "login_title", 1060);
        var d = new LoginDialog { logIn = logIn, cancel = cancel };
        SocialDialogFrame.Paragraph(card, "intro", -180, 120, "login_text", Theme.SmallSize);
        d.nameField = SocialDialogFrame.Field(card, "name", -320, "name", "name_placeholder", masked: false);
        d.nameField.MaxLength = AccountLimits.MaxNameLength;
        // Tested one character at a time: letters of other alphabets pass, so "Zoé_2" can be
        // typed, while "@" is refused.
        d.nameField.Accepts = c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.';
        d.passwordField = SocialDialogFrame.Field(card, "password", -530, "password", "password_placeholder", masked: true);
        d.passwordField.MaxLength = AccountLimits.MaxPasswordLength;
        // The two fields point at each other, so moving to the next one goes round.
        d.nameField.Next = d.passwordField;
        d.passwordField.Next = d.nameField;
        d.passwordField.Submitted += d.LogIn;
        d.message = SocialDialogFrame.Paragraph(card, "message", -740, 110, null, Theme.SmallSize);
        d.message.Color = Theme.Tomato;
        (d.logInButton, _) = SocialDialogFrame.Buttons(card, "login", d.LogIn, d.Cancel);
        return root.Add(d);
    }
}

/// <summary>The login dialog's behaviour; the stand-in decides what a login does and closes it.</summary>
public sealed class LoginDialog : Behaviour
{
    public TextField nameField = null!, passwordField = null!;
    public Text message = null!;
    public Button logInButton = null!;
    internal Action<string, string>? logIn;
    internal Action? cancel;
    bool busy;

    public override void Start() => nameField.Focus();

    public void LogIn()
    {
        if (busy) return;
        // The field accepts spaces, so " Ana " is sent as "Ana"; the password goes exactly as
        // typed. Empty values are passed on too.
        logIn?.Invoke(nameField.Value.Trim(), passwordField.Value);
    }

    public void Cancel()
    {
        if (busy) return;
        cancel?.Invoke();
    }

    /// <summary>While the service is asked, the buttons wait.</summary>
    public void SetBusy(bool on)
    {
        busy = on;
        logInButton.SetUsable(!on);
        // Turning busy off leaves this text standing until Say replaces it or the dialog closes.
        if (on) message.Content = Services.Localization.Get("social", "signing_in");
    }

    public void Say(string key) => message.Content = Services.Localization.Get("social", key);

    public void Close() => View.Destroy();
}
