/*
 * Builds a bar fixed to the top edge of the main view and, as its sibling, a row of gift buttons
 * just below it. MainScene calls Build while it assembles the screen, and the counter texts, the
 * options view and the gift views are left in the AppController's fields. Counter and GiftButton
 * make the repeated pieces, and HubShopButton then alters two of the finished counters.
 */
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The hub along the top: coins, diamonds, puzzle pieces, the options button, and the gift buttons under it.</summary>
public static class Hub
{
    public static View Build(View main, AppController app)
    {
        var hub = Ui.Child(main, "hub");
        hub.AnchorMin = new System.Numerics.Vector2(0, 1);
        hub.AnchorMax = new System.Numerics.Vector2(1, 1);
        hub.Pivot = new System.Numerics.Vector2(0.5f, 1);
        hub.SizeDelta = new System.Numerics.Vector2(0, Theme.HubHeight);
        hub.At(0, 0);
        hub.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.WoodDark.WithAlpha(0.92f), RaycastTarget = true });

        app.hubCoinsText = Counter(hub, "coins", "coin", "0", 40);
        app.hubDiamondsText = Counter(hub, "diamonds", "diamond", "0", 400);
        app.hubPuzzlePiecesText = Counter(hub, "puzzle", "puzzle_piece", "0/4", 760);
        // This has to follow Counter, because it takes the text's parent as the pill. It widens
        // the text's right inset from 26 to 98, which leaves 330 - 118 - 98 = 114 units for the
        // number; the puzzle counter gets no button and keeps 186.
        HubShopButton.Add(app.hubCoinsText, () => ShopController.OpenFor("coins"));
        HubShopButton.Add(app.hubDiamondsText, () => ShopController.OpenFor("diamonds"));

        // The tab group is read at the click, not here: MainScene assigns app.tabGroup only after
        // this method has returned.
        var options = Ui.IconButton(hub, "options", "options", 130, () => app.tabGroup.DisplaySpecialPage(PageTable.Settings), -40, -85, 1f, 1f);
        options.View.Pivot = new System.Numerics.Vector2(1f, 0.5f);
        app.hubOptionsButton = options.View;

        // The gifts line up from the right in the band between the hub and the page panels,
        // beside the pages' ribbons, so they cover neither.
        var gifts = Ui.Child(main, "gifts");
        gifts.AnchorMin = new System.Numerics.Vector2(0, 1);
        gifts.AnchorMax = new System.Numerics.Vector2(1, 1);
        gifts.Pivot = new System.Numerics.Vector2(1, 1);
        gifts.SizeDelta = new System.Numerics.Vector2(-(Pages.RibbonWidth + 60), GiftSize);
        // The row starts 14 under the hub and is 122 tall, so it ends at HubHeight + 136, 14 short
        // of the page body's top at HubHeight + 150.
        gifts.At(-20, -(Theme.HubHeight + 14));
        gifts.Add(new HorizontalLayout { Spacing = 14, FromRight = true });
        app.giftButton = GiftButton(gifts, "helpsGift", "gift_helps", app.HelpsGift);
        app.newInvitesButton = GiftButton(gifts, "invitesGift", "gift_invites", app.NewInvitesGift);
        app.dailyGiftButton = GiftButton(gifts, "dailyGift", "gift_daily", app.DailyGift);
        app.bonusGiftButton = GiftButton(gifts, "bonusGift", "gift_bonus", app.BonusGift);
        return hub;
    }

    // A counter's value counts up through every digit as coins and diamonds are won.
    const string Digits = "0123456789";

    /// <summary>
    /// The name is part of a path that HubReadout looks up, such as hub/coins/value; a renamed
    /// coins counter would read as empty and count as a game not loaded. With the pivot at the left
    /// edge, pills 330 wide at 40, 400 and 760 stand 30 apart.
    /// </summary>
    static Text Counter(View hub, string name, string icon, string value, float x)
    {
        var pill = Ui.Box(hub, name, x, -85, 330, 104, 0f, 1f);
        pill.Pivot = new System.Numerics.Vector2(0, 0.5f);
        pill.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Shade.WithAlpha(0.55f), RaycastTarget = false });
        var ic = Ui.Icon(pill, "icon", icon, 118, -8, 0, 0f, 0.5f);
        ic.View.Pivot = new System.Numerics.Vector2(0, 0.5f);
        var textBox = Ui.Fill(pill, "value", 118, 8, 26, 8);
        var t = Ui.Label(textBox, value, 56, Rgba.White, FontFace.Title, TextAlign.Right);
        t.OutlineColor = Theme.Shade;
        t.OutlineWidth = 3;
        t.GlyphsAhead = Digits;
        return t;
    }

    const float GiftSize = 122;

    static View GiftButton(View parent, string name, string picture, Action onClick)
    {
        var b = Ui.IconButton(parent, name, picture, GiftSize, onClick, disc: Theme.Gold);
        var ring = Ui.Fill(b.View, "ring");
        // As the first child, the ring is drawn beneath the button's other children.
        ring.SetSiblingIndex(0);
        ring.Add(new Image { Sprite = Ui.Pic("ring"), Color = Rgba.White, RaycastTarget = false, BorderScale = GiftSize / 64f });
        // Hidden from the start, so the button appears only once something activates the returned
        // view.
        b.View.SetActive(false);
        return b.View;
    }
}
