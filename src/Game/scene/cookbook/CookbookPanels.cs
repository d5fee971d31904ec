using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The cookbook's panels around the cards: progression and sales mission, menu completed, menu locked, utensil offer.</summary>
public static class CookbookPanels
{
    /// <summary>The row with the recipes collected and, on the last reached menu, the sales mission.</summary>
    public static void Progress(View list, CookbookController c)
    {
        var row = Ui.Child(list, "progress");
        row.LayoutHeight = 96;
        var recipes = Ui.Box(row, "recipes", 10, 0, 430, 80, 0f, 0.5f);
        recipes.Pivot = new Vector2(0f, 0.5f);
        Ui.Icon(recipes, "icon", "tab_cookbook", 72, 0, 0, 0f, 0.5f).View.Pivot = new Vector2(0f, 0.5f);
        var words = Ui.Fill(recipes, "text", 86, 0, 0, 0);
        Ui.Label(words, "", 42, Theme.Brown, FontFace.BodyBold, TextAlign.Left);
        c.progressionTxt = words.Add(new LocalizedText());
        c.progressionTxt.Set("cookbook", "progression");

        c.salesMission = Ui.Box(row, "sales", -10, 0, 640, 84, 1f, 0.5f);
        c.salesMission.Pivot = new Vector2(1f, 0.5f);
        Ui.Icon(c.salesMission, "icon", "coin", 72, 0, 0, 0f, 0.5f).View.Pivot = new Vector2(0f, 0.5f);
        var track = Ui.Fill(c.salesMission, "track", 84, 10, 0, 10);
        track.Add(new Image { Sprite = Ui.Pic("bar_bg"), Color = Theme.WoodDark.WithAlpha(0.35f), RaycastTarget = false });
        var fill = Ui.Fill(track, "fill", 6, 6, 6, 6);
        c.salesFill = fill.Add(new Image { Sprite = Ui.Pic("bar_fill"), Color = Theme.Gold, RaycastTarget = false, FillAmount = 0 });
        var text = Ui.Fill(track, "text", 10, 0, 10, 0);
        Ui.Caption(text, "", 38);
        c.salesMissionText = text.Add(new LocalizedText());
        c.salesMissionText.Set("cookbook", "sales");
        c.salesMission.SetActive(false);
    }

    /// <summary>The gold banner of a finished menu, whose button asks to move on.</summary>
    public static void Completed(View list, CookbookController c)
    {
        c.completedMenuPanel = Ui.Child(list, "completedMenu");
        c.completedMenuPanel.LayoutHeight = 250;
        var panel = Ui.Fill(c.completedMenuPanel, "panel", 10, 10, 10, 10);
        Ui.Panel(panel, Theme.Gold);
        Ui.Icon(panel, "crown", "crown", 150, 40, 0, 0f, 0.5f).View.Pivot = new Vector2(0f, 0.5f);
        var title = Ui.Box(panel, "title", 210, -30, 480, 80, 0f, 1f);
        title.Pivot = new Vector2(0f, 1f);
        Ui.SetLocalized(Ui.Caption(title, "", 58, TextAlign.Left), "cookbook", "completed_title");
        // The words take the room between the crown and the button, however wide the page.
        var text = Ui.Fill(panel, "text", 210, 30, 390, 100);
        Ui.SetLocalized(Ui.Label(text, "", 36, Theme.Brown, FontFace.BodyBold, TextAlign.Left), "cookbook", "completed_text");
        var button = Ui.Button(panel, "complete", "", Theme.Green, c.CompleteMenuAction, 340, 150, -30, 0, 1f, 0.5f);
        button.View.Pivot = new Vector2(1f, 0.5f);
        Ui.SetLocalized(button.View.Find("label")!.Get<Text>()!, "cookbook", "complete_button");
        c.completedMenuPanel.SetActive(false);
    }

    /// <summary>On an open menu with no recipe yet: where recipes come from.</summary>
    public static void EmptyMenu(View list, CookbookController c)
    {
        c.emptyMenuHint = Ui.Child(list, "emptyMenu");
        // Picture, title and two lines of words one under the other (the French words take two lines).
        c.emptyMenuHint.LayoutHeight = 500;
        var panel = Ui.Fill(c.emptyMenuHint, "panel", 10, 10, 10, 10);
        Ui.Panel(panel, Theme.CreamDark);
        Ui.Icon(panel, "machine", "tab_machine", 220, 0, -30, 0.5f, 1f).View.Pivot = new Vector2(0.5f, 1f);
        var title = Ui.Box(panel, "title", 0, -256, 960, 80, 0.5f, 1f);
        title.Pivot = new Vector2(0.5f, 1f);
        Ui.SetLocalized(Ui.Caption(title, "", 60), "cookbook", "empty_title");
        var text = Ui.Box(panel, "text", 0, 24, 900, 110, 0.5f, 0f);
        text.Pivot = new Vector2(0.5f, 0f);
        Ui.SetLocalized(Ui.Label(text, "", 42, Theme.Brown, FontFace.BodyBold), "cookbook", "empty_text");
        c.emptyMenuHint.SetActive(false);
    }

    /// <summary>The padlock over a menu that opens once the one before it is completed.</summary>
    public static void Locked(View area, CookbookController c)
    {
        c.lockedMenuPanel = Ui.Fill(area, "lockedMenu", 10, 20, 10, 10);
        Ui.Panel(c.lockedMenuPanel, Theme.CreamDark);
        Ui.Icon(c.lockedMenuPanel, "lock", "lock", 300, 0, -90, 0.5f, 1f).View.Pivot = new Vector2(0.5f, 1f);
        var title = Ui.Box(c.lockedMenuPanel, "title", 0, -430, 900, 110, 0.5f, 1f);
        Ui.SetLocalized(Ui.Caption(title, "", 76), "cookbook", "locked_title");
        var text = Ui.Box(c.lockedMenuPanel, "text", 0, -560, 900, 140, 0.5f, 1f);
        Ui.Label(text, "", 48, Theme.Brown, FontFace.BodyBold);
        c.requestedMenuTxt = text.Add(new LocalizedText());
        c.requestedMenuTxt.Set("cookbook", "locked_text");
        c.lockedMenuPanel.SetActive(false);
    }

    /// <summary>The utensil that opens the menu: its picture in a burst of light, its name, its price and the buy button.</summary>
    public static UtensilMenuPanel UtensilOffer(View area)
    {
        var root = Ui.Fill(area, "utensilOffer", 10, 20, 10, 10);
        Ui.Panel(root, Theme.CreamDark);
        var offer = new UtensilMenuPanel();
        var title = Ui.Box(root, "title", 0, -50, 1000, 100, 0.5f, 1f);
        Ui.SetLocalized(Ui.Caption(title, "", 70), "cookbook", "utensil_title");
        var text = Ui.Box(root, "text", 0, -160, 960, 110, 0.5f, 1f);
        Ui.SetLocalized(Ui.Label(text, "", 42, Theme.Brown, FontFace.BodyBold), "cookbook", "utensil_text");

        // The picture sits in the room left between the words above and the price and button below.
        var stage = Ui.Fill(root, "stage", 0, 460, 0, 250);
        var rays = Ui.Icon(stage, "rays", "rays", 560);
        rays.Color = Theme.Gold.WithAlpha(0.9f);
        var glow = Ui.Icon(stage, "glow", "glow", 520);
        glow.Color = Rgba.White.WithAlpha(0.85f);
        var frame = Ui.Box(stage, "frame", 0, 0, 380, 380);
        Ui.Panel(frame, Theme.Paper, shadow: true, borderScale: 0.6f);
        offer.image = ServerPicture.Build(frame, "image", 340, tile: Theme.Paper);

        var name = Ui.Box(root, "name", 0, 345, 1000, 100, 0.5f, 0f);
        offer.utensilName = Ui.Caption(name, "", 68);
        var price = Ui.Box(root, "price", 0, 250, 600, 90, 0.5f, 0f);
        offer.utensilPrice = Ui.Label(price, "", 60, Theme.Brown, FontFace.Title);
        var buy = Ui.Button(root, "buy", "", Theme.Green, offer.BuyUtensil, 460, 160, 0, 40, 0.5f, 0f);
        buy.View.Pivot = new Vector2(0.5f, 0f);
        Ui.SetLocalized(buy.View.Find("label")!.Get<Text>()!, "cookbook", "buy_utensil");
        root.Add(offer);
        root.SetActive(false);
        return offer;
    }
}
