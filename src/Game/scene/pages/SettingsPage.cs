using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The settings page: the two language buttons, the social account (linked name with logout, or login) and the sound.</summary>
public static class SettingsPage
{
    public static void Build(PageViews page)
    {
        // Taller than the page on a portrait window: the sections scroll.
        var content = ScrollColumn.Fixed(page.Content, "sections", 1130 + SoundSettingsSection.Height + 30);
        var heading = Ui.Box(content, "languageTitle", 0, -60, 900, 90, 0.5f, 1f);
        Ui.SetLocalized(Ui.Label(heading, "", Theme.HeadingSize, Theme.Brown, FontFace.Title), "ui", "language");
        Ui.Button(content, "english", "English", Theme.Blue, () => AppController.current?.ChangeLanguage("en"), 460, 150, -250, -220, 0.5f, 1f);
        Ui.Button(content, "french", "Français", Theme.Tomato, () => AppController.current?.ChangeLanguage("fr"), 460, 150, 250, -220, 0.5f, 1f);
        content.Add(new AppFacebook());
        Account(content);
        // The player's own link to the game, from the server, through the share sheet.
        var share = Ui.Button(content, "share", "", Theme.Green, () => RemoteProvider.current.GetNativeShareLink(), 640, 150, 0, -1020, 0.5f, 1f);
        Ui.SetLocalized(share.View.Find("label")!.Get<Text>()!, "hints", "share_button");
        SoundSettingsSection.Build(content, 1130);
    }

    /// <summary>The account card: who is linked, and the buttons that link, unlink or open the account's page.</summary>
    static void Account(View content)
    {
        var card = Ui.Box(content, "account", 0, -640, 1080, 560, 0.5f, 1f);
        Ui.Panel(card, Theme.Paper);
        var title = Ui.Box(card, "title", 0, -80, 960, 90, 0.5f, 1f);
        Ui.SetLocalized(Ui.Label(title, "", Theme.HeadingSize, Theme.Brown, FontFace.Title), "social", "account");
        Ui.Icon(card, "avatar", "friend", 150, 130, -210, 0f, 1f);
        var name = Ui.Box(card, "name", 620, -210, 760, 120, 0f, 1f);
        var c = new SettingsController
        {
            loggedText = Ui.Label(name, "", Theme.HeadingSize, Theme.Brown, FontFace.Title, TextAlign.Left),
            accountPageTemplate = AccountPageTemplate.Create(),
        };

        var login = Ui.Button(card, "login", "", SocialDialogFrame.NetworkBlue, () => AppFacebook.current.FbConnect(), 640, 150, 0, 120, 0.5f, 0f);
        Ui.SetLocalized(login.View.Find("label")!.Get<Text>()!, "social", "login_button");
        var hint = Ui.Box(login.View, "why", 0, 125, 900, 70, 0.5f, 0.5f);
        Ui.SetLocalized(Ui.Label(hint, "", Theme.SmallSize, Theme.Brown), "social", "login_why");
        // Stands where the linked name goes, with the login button it belongs to.
        var none = Ui.Box(login.View, "notLinked", 80, 230, 760, 120, 0.5f, 0.5f);
        Ui.SetLocalized(Ui.Label(none, "", Theme.HeadingSize, Theme.WoodLight, FontFace.Title, TextAlign.Left), "social", "not_linked");
        c.loginButton = login.View;

        var linked = Ui.Fill(card, "linked");
        var page = Ui.Button(linked, "myAccount", "", Theme.Blue, () => SettingsController.current.GoToFacebookScene(), 460, 140, -250, 120, 0.5f, 0f);
        Ui.SetLocalized(page.View.Find("label")!.Get<Text>()!, "social", "account_button");
        var logout = Ui.Button(linked, "logout", "", Theme.WoodLight, () => SettingsController.current.ConfirmLogout(), 460, 140, 250, 120, 0.5f, 0f);
        Ui.SetLocalized(logout.View.Find("label")!.Get<Text>()!, "social", "logout");
        c.logoutButton = linked;
        card.Add(c);
    }
}
