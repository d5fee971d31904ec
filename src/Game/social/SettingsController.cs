using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The settings page's account part: the linked account's name (or id) with logout, or the login button.</summary>
public class SettingsController : Behaviour
{
    public Text loggedText = null!;
    public View loginButton = null!, logoutButton = null!;
    public static SettingsController current { get => GameState.Current.settingsController; set => GameState.Current.settingsController = value; }
    /// <summary>The page about the linked account, opened over the game and closed by its back button.</summary>
    public Template<AccountPage> accountPageTemplate = null!;

    public override void Awake()
    {
        current = this;
        SceneWiring.Require(this, (nameof(loggedText), loggedText), (nameof(loginButton), loginButton),
            (nameof(logoutButton), logoutButton), (nameof(accountPageTemplate), accountPageTemplate));
        IsNotLogged();
        if (AppData.playerFbId != "")
        {
            IsLogged();
            loggedText.Content = TextRun.Escape(AppData.playerFbId);
            if (AppData.playerFbName != "") loggedText.Content = TextRun.Escape(AppData.playerFbName);
        }
    }

    public void IsNotLogged()
    {
        loginButton.SetActive(true);
        logoutButton.SetActive(false);
    }

    public void IsLogged()
    {
        loginButton.SetActive(false);
        logoutButton.SetActive(true);
    }

    /// <summary>The logout button asks first: logging out by a slip would cut the player off from their friends' gifts.</summary>
    public void ConfirmLogout() =>
        ConfirmDialogTemplate.Create("logout_title", "logout_text", "logout_confirm", () => AppFacebook.current?.FbLogout());

    public void DisplayUserName(string name) => loggedText.Content = TextRun.Escape(name);

    /// <summary>
    /// The account's own page. A phone build switches to a separate scene; the desktop opens it over
    /// the game, so the game keeps running behind it and its back button returns at once.
    /// </summary>
    public void GoToFacebookScene() => accountPageTemplate.Instantiate(AppController.current.canvasRoot);
}
