using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The settings page: a scrolling column of sections (see <see cref="SettingsSections"/>).</summary>
public static class SettingsPage
{
    public static void Build(PageViews page)
    {
        var content = page.Content;
        // The cards cover the page: its faded picture would only peep, as smudges, between them.
        page.Body.Find("watermark")?.SetActive(false);
        content.Add(new AppFacebook());
        var column = ScrollColumn.Build(content, "sections", 10, 36).View;
        foreach (var section in SettingsSections.All) section(column);
    }

    /// <summary>The account card: who is linked, and the buttons that link, unlink or open the account's page.</summary>
    public static void Account(View column)
    {
        var card = Ui.Child(column, "account");
        card.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        card.Size(SettingsSection.Width, 560);
        card.LayoutHeight = 560;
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
