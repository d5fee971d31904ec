/*
 * Builds the help popup's view tree, with the hint panels and introduction pages laid over one
 * another and hidden, and fills a PopupHelp with the parts it needs. Create makes the frame, then
 * calls HintPanel and IntroPage for each index; both start from Panel, which gives the icon, title
 * and text. HintPanel then adds an action button or an offer to the hints that have one. The key
 * scope is wired after the panels because it reads the lists they fill, and the PopupHelp joins
 * the root last.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The help popup: a dimming backdrop, a body that zooms in, two close buttons, the hint panels
/// 0 to 12 and the introduction pages 0 to 2. Every panel's words come from the "hints" table.
/// </summary>
public static class HelpPopupTemplate
{
    /// <summary>
    /// A further hint needs this count raised, an icon at the same index in HintIcons, and its
    /// "_title" and "_text" entries in the "hints" table; a missing icon would throw while the
    /// popup is built.
    /// </summary>
    public const int HintCount = 13;
    public const int IntroCount = 3;

    static readonly string[] HintIcons = { "lock", "plate", "tab_machine", "energy", "energy", "tab_upgrades", "crown", "share", "star", "tab_cookbook", "reel_ingredient", "hint", "hourglass" };
    static readonly string[] IntroIcons = { "chef", "tab_machine", "tab_cookbook" };

    public static Template<PopupHelp> Create() => new(holder =>
    {
        var root = Ui.Fill(holder, "popupHelp");
        var p = new PopupHelp();

        p.background = Ui.Fill(root, "background");
        Ui.Block(p.background, Rgba.Black, takesTaps: true);

        p.popup = Ui.Box(root, "popup", 0, 40, 1120, 1180);
        Ui.Panel(p.popup, Theme.Paper);

        // Added in index order, so hint i sits at HelpGameObjects[i], and likewise for the
        // introduction pages below.
        for (int i = 0; i < HintCount; i++) p.HelpGameObjects.Add(HintPanel(p, i));
        for (int i = 0; i < IntroCount; i++) p.IntroGameObjects.Add(IntroPage(p, i));

        p.topCloseButton = Ui.IconButton(p.popup, "topClose", "cross", 130, p.ClosePopup, -10, -10, 1f, 1f, Theme.Paper).View;
        var bottom = Ui.Button(p.popup, "bottomClose", "", Theme.Green, p.ClosePopup, 420, 140, 0, 110, 0.5f, 0f);
        Ui.SetLocalized(bottom.View.Find("label")!.Get<Text>()!, "hints", "ok");
        p.bottomCloseButton = bottom.View;
        // Esc as the close buttons (none shown: it may not be closed); Enter "Next", else "OK", else the panel's own action.
        var keys = root.Add(new KeyScope()).Closes(p.topCloseButton.Get<Button>(), bottom);
        // Must come after the loops above, which fill introNextButtons and HelpGameObjects;
        // earlier, both would be empty and Enter would miss these buttons.
        foreach (var next in p.introNextButtons) keys.Confirms(next.Get<Button>());
        keys.Confirms(bottom);
        // A panel's icon, title and text children carry no button, so Confirms is handed null for
        // them and has to keep accepting it.
        foreach (var panel in p.HelpGameObjects) foreach (var action in panel.Children) keys.Confirms(action.Get<Button>());
        root.Add(new PopupSound());
        return root.Add(p);
    });

    static View Panel(View parent, string name, string icon, string table, string titleKey, string textKey)
    {
        // Insets run left, bottom, right, top: the 1120 by 1180 body leaves the panel 1000 by 870,
        // with the 250 at the bottom for the OK button.
        var panel = Ui.Fill(parent, name, 60, 250, 60, 60);
        Ui.Icon(panel, "icon", icon, 260, 0, -150, 0.5f, 1f);
        var title = Ui.Box(panel, "title", 0, -330, 960, 120, 0.5f, 1f);
        Ui.SetLocalized(Ui.Label(title, "", Theme.HeadingSize, Theme.Tomato, FontFace.Title), table, titleKey);
        var text = Ui.Fill(panel, "text", 10, 90, 10, 400);
        Ui.SetLocalized(Ui.Label(text, "", Theme.BodySize, Theme.Brown, FontFace.Body, TextAlign.Top), table, textKey);
        // Panels share the same area, so each starts hidden and has to be activated to be seen.
        panel.SetActive(false);
        return panel;
    }

    static View HintPanel(PopupHelp p, int i)
    {
        var panel = Panel(p.popup, "hint" + i, HintIcons[i], "hints", "hint" + i + "_title", "hint" + i + "_text");
        // The case numbers are hint indexes and must stay in step with HintIcons and the text
        // keys. Hints without a case (0, 1, 2, 9 and 12) show only their icon and words.
        switch (i)
        {
            case 3: ActionButton(panel, "invite", "invite_button", SocialDialogFrame.NetworkBlue, p.FbInviteFriends); break;
            case 4: ActionButton(panel, "connect", "connect_button", SocialDialogFrame.NetworkBlue, p.FbConnect); break;
            case 5: UpgradeOffer(p, panel); break;
            case 6: ActionButton(panel, "close", "vip_button", Theme.Gold, p.VipHintClose); break;
            case 7: ActionButton(panel, "share", "share_button", Theme.Green, p.GetNativeShareLink); break;
            case 8: ActionButton(panel, "rate", "rate_button", Theme.Orange, p.OpenRateApp); break;
            case 11: ActionButton(panel, "askFriends", "ask_friends_button", SocialDialogFrame.NetworkBlue, p.FbInviteFriendsNew); break;
            case 10: MarketOffer(p, panel); break;
        }
        return panel;
    }

    /// <summary>
    /// Also records the page's Next button in introNextButtons, so a page and its button share an
    /// index.
    /// </summary>
    static View IntroPage(PopupHelp p, int i)
    {
        var page = Panel(p.popup, "intro" + i, IntroIcons[i], "hints", "intro" + i + "_title", "intro" + i + "_text");
        p.introNextButtons.Add(ActionButton(page, "next", "next", Theme.Blue, p.IntroNext).View);
        return page;
    }

    /// <summary>
    /// Adds a button at the panel's bottom centre, its label taken from the "hints" table under the
    /// key. The click is already wired, so callers may drop the result; IntroPage keeps it for the
    /// key scope.
    /// </summary>
    static Button ActionButton(View panel, string name, string key, Rgba color, Action onClick)
    {
        var b = Ui.Button(panel, name, "", color, onClick, 520, 150, 0, 0, 0.5f, 0f);
        Ui.SetLocalized(b.View.Find("label")!.Get<Text>()!, "hints", key);
        return b;
    }

    static void MarketOffer(PopupHelp p, View panel)
    {
        // Panel always adds an icon; it is hidden here because the ingredient's own picture takes
        // its place.
        panel.Find("icon")!.SetActive(false);
        var picture = Ui.Box(panel, "ingredientImage", 0, -150, 260, 260, 0.5f, 1f);
        picture.Add(new RawImage());
        // Inside the card's lower right corner, as on the cookbook's pictures: half outside it ran into the title.
        var countBox = Ui.Box(picture, "nb", -12, 10, 160, 80, 1f, 0f);
        countBox.Pivot = new Vector2(1f, 0f);
        var count = Ui.Caption(countBox, "", 56, TextAlign.Right, Theme.Green);
        // Get finds the RawImage added to this view above, so that one has to be added first or
        // image would be null.
        picture.Add(new ReflectedImage { image = picture.Get<RawImage>()!, nbAllTextGreen = count });
        p.ingredientImage = picture;
        var name = Ui.Box(panel, "ingredientName", 0, 330, 900, 90, 0.5f, 0f);
        p.ingredientNameTxt = Ui.Label(name, "", Theme.HeadingSize, Theme.Brown, FontFace.Title);
        var price = Ui.Box(panel, "ingredientPrice", 0, 220, 600, 90, 0.5f, 0f);
        p.ingredientPriceTxt = Ui.Label(price, "", Theme.HeadingSize, Theme.Brown, FontFace.Title);
        ActionButton(panel, "buy", "buy", Theme.Green, p.buyIngredient);
    }

    static void UpgradeOffer(PopupHelp p, View panel)
    {
        // The general icon gives way to the picture of the upgrade on offer.
        panel.Find("icon")!.SetActive(false);
        // One picture per upgrade key, the first for key 1.
        for (int key = 1; key <= UpgradesPage.SkillLines; key++)
        {
            var s = SkillPictures.For(key);
            var img = Ui.Icon(panel, s, s, 200, 0, -120, 0.5f, 1f);
            // The pictures all lie on one spot, so they start hidden and only the offered one
            // should be shown. The one for a key is at UpgradesImagesGo[key - 1].
            img.View.SetActive(false);
            p.UpgradesImagesGo.Add(img.View);
        }
        // A smaller picture and title leave the words two lines above the skill's name, level and
        // price (the French words take two), instead of running on behind them.
        panel.Find("title")!.At(0, -280);
        // The words keep 125 of the panel's 870 height (870 - 400 - 345), down from the 380 Panel
        // gave them. Moving the name, level or price lines up means adjusting these insets too.
        panel.Find("text")!.Stretch(10, 400, 10, 345);
        var name = Ui.Box(panel, "upgradeName", 0, 350, 900, 90, 0.5f, 0f);
        // No key is set here, as the name depends on the upgrade offered; the level line below has
        // one fixed key.
        p.upgradeName = name.Add(new LocalizedText());
        Ui.Label(name, "", Theme.HeadingSize, Theme.Brown, FontFace.Title);
        var level = Ui.Box(panel, "levelRequired", 0, 262, 900, 80, 0.5f, 0f);
        Ui.Label(level, "", Theme.BodySize, Theme.Brown);
        p.UpgradedLevelRequiredTxt = level.Add(new LocalizedText());
        p.UpgradedLevelRequiredTxt.Set("hints", "level_required");
        var price = Ui.Box(panel, "upgradePrice", 0, 175, 600, 90, 0.5f, 0f);
        p.upgradePriceTxt = Ui.Label(price, "", Theme.HeadingSize, Theme.Brown, FontFace.Title);
        ActionButton(panel, "buy", "upgrade_button", Theme.Green, p.UpgradeAction);
    }
}
