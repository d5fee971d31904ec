using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The page about the linked social account: who is linked, what linking gives, and the way back.</summary>
static class AccountPageTemplate
{
    public const string Name = "accountPage";

    public static Template<AccountPage> Create() => new(holder =>
    {
        var root = Ui.Fill(holder, Name);
        Ui.Block(Ui.Fill(root, "backdrop"), Theme.Background, takesTaps: true);
        var page = new AccountPage();
        var card = Ui.Box(root, "card", 0, 60, 1080, 1300);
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
        var back = Ui.Button(card, "back", "", Theme.Green, page.Back, 480, 150, 0, 120, 0.5f, 0f);
        Ui.SetLocalized(back.View.Find("label")!.Get<Text>()!, "social", "back");
        return root.Add(page);
    });
}

public sealed class AccountPage : Behaviour
{
    public Text nameText = null!, idText = null!, aboutText = null!;

    public override void Awake()
    {
        View.SetAsLastSibling();
        var loc = Services.Localization;
        bool linked = AppData.playerFbId != "";
        nameText.Content = linked ? TextRun.Escape(AppData.playerFbName != "" ? AppData.playerFbName : AppData.playerFbId) : loc.Get("social", "not_linked");
        idText.Content = linked ? loc.Get("social", "account_id") + " " + AppData.playerFbId : "";
        aboutText.Content = loc.Get("social", linked ? "account_linked_text" : "account_unlinked_text");
    }

    public void Back() => View.Destroy();
}
