/*
 * Builds a full-screen page and fills in who is linked. Create lays out the card with empty
 * labels, hands those labels and the care row to an AccountPage, and adds that behaviour to the
 * root last, because Awake writes to each of them. Awake reads the link from AppData a single
 * time, so a later login or logout does not alter a page already open. The buttons forward to the
 * social service or destroy the view.
 */
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The page about the linked social account: who is linked, what linking gives, its password and devices, and the way back.</summary>
static class AccountPageTemplate
{
    public const string Name = "accountPage";

    public static Template<AccountPage> Create() => new(holder =>
    {
        var root = Ui.Fill(holder, Name);
        // Takes the taps that miss the card, so they do not reach what lies under the page.
        Ui.Block(Ui.Fill(root, "backdrop"), Theme.Background, takesTaps: true);
        var page = new AccountPage();
        var card = Ui.Box(root, "card", 0, 60, 1080, 1440);
        Ui.Panel(card, Theme.Paper);
        var header = SocialDialogFrame.Top(card, "header", 0, 1080, 170);
        Ui.Panel(header, SocialDialogFrame.NetworkBlue, shadow: false);
        var title = Ui.Fill(header, "title", 40, 10, 40, 10);
        Ui.SetLocalized(Ui.Caption(title, "", 70, TextAlign.Center, Rgba.Hex("#1d3f8a")), "social", "account_title");
        Ui.Icon(card, "avatar", "chef", 300, 0, -340, 0.5f, 1f);
        var name = SocialDialogFrame.Top(card, "name", -510, 960, 110);
        page.nameText = Ui.Label(name, "", Theme.TitleSize, Theme.Brown, FontFace.Title);
        var id = SocialDialogFrame.Top(card, "id", -625, 960, 70);
        page.idText = Ui.Label(id, "", Theme.SmallSize, Theme.WoodLight);
        var about = SocialDialogFrame.Top(card, "about", -720, 920, 330);
        page.aboutText = Ui.Label(about, "", Theme.BodySize, Theme.Brown, FontFace.Body, TextAlign.Top);
        // The owner's care of a signed-in account: shown only while the desktop's own sign-in is live.
        page.care = SocialDialogFrame.Top(card, "care", -1070, 960, 130);
        var password = Ui.Button(page.care, "password", "", SocialDialogFrame.NetworkBlue, page.ChangePassword, 460, 130, -245, 0);
        Ui.SetLocalized(password.View.Find("label")!.Get<Text>()!, "social", "change_password");
        var devices = Ui.Button(page.care, "devices", "", SocialDialogFrame.NetworkBlue, page.ShowDevices, 460, 130, 245, 0);
        Ui.SetLocalized(devices.View.Find("label")!.Get<Text>()!, "social", "my_devices");
        var back = Ui.Button(card, "back", "", Theme.Green, page.Back, 480, 150, 0, 120, 0.5f, 0f);
        Ui.SetLocalized(back.View.Find("label")!.Get<Text>()!, "social", "back");
        // There is one way out, so the closing and the confirming keys both press Back.
        root.Add(new KeyScope()).Closes(back).Confirms(back);
        return root.Add(page);
    });
}

public sealed class AccountPage : Behaviour
{
    public Text nameText = null!, idText = null!, aboutText = null!;
    /// <summary>Change password and My devices.</summary>
    public View care = null!;

    public override void Awake()
    {
        // Placed after its siblings, so the page is drawn over them.
        View.SetAsLastSibling();
        var loc = Services.Localization;
        // The id decides whether an account is linked; a name may be missing even then.
        bool linked = AppData.playerFbId != "";
        // Without a name the id stands in: id "42" and name "" show "42" here and again on the id
        // line. Escaping keeps markup characters in a name from being read as markup.
        nameText.Content = linked ? TextRun.Escape(AppData.playerFbName != "" ? AppData.playerFbName : AppData.playerFbId) : loc.Get("social", "not_linked");
        idText.Content = linked ? loc.Get("social", "account_id") + " " + AppData.playerFbId : "";
        aboutText.Content = loc.Get("social", linked ? "account_linked_text" : "account_unlinked_text");
        // The type test also fails on null or on another social service, so the row is hidden
        // there too.
        care.SetActive(linked && Services.Social is SocialStandIn { IsLoggedIn: true });
    }

    /// <summary>
    /// Does nothing when the service is not a SocialStandIn, the same case in which Awake hides the
    /// button.
    /// </summary>
    public void ChangePassword() => (Services.Social as SocialStandIn)?.ChangePassword();

    public void ShowDevices() => (Services.Social as SocialStandIn)?.ShowDevices();

    public void Back() => View.Destroy();
}
