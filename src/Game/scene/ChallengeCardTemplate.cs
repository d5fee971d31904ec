/*
 * Builds a challenge card and hands its changing parts to a Challenge: title, target, bar,
 * numbers, reward and claim button. The shared CardList helpers give the panel, the disc and the
 * text lines, so the card matches the orders page. The texts here are blanks or placeholders, and
 * the Challenge joins the card last, with its fields set.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A challenge card: an icon of what to do, the title and what it is about, a progress bar with
/// "3 / 5" on it, the reward, and the claim button once the goal is reached.
/// </summary>
public static class ChallengeCardTemplate
{
    public const float Height = 250;

    public static Template<Challenge> Create() => new(holder =>
    {
        var card = CardList.Card(holder, "challenge", Height);
        var c = new Challenge();

        var badge = CardList.Disc(card, "icon", 170, Theme.Gold.WithAlpha(0.55f));
        var icon = Ui.Icon(badge, "picture", "tab_challenges", 130);

        // Starts 30 right of the disc (30 + 170 = 200) and leaves 540 by 200 for the lines: title
        // 0 to 70, target 72 to 120, bar on the last 64, from 136 down.
        var words = Ui.Fill(card, "words", 230, 26, 330, 24);
        var title = CardList.Line(words, "title", 70, 0);
        Ui.Label(title, "", 50, Theme.Brown, FontFace.Title, TextAlign.Left);
        // The handler below reads c.type when the title changes, not when the card is built, so
        // the type has to be set before the title for the icon to match.
        c.titleText = title.Add(new LocalizedText());
        // The icon follows the title's type: cook, serve or win.
        c.titleText.StringChanged += _ => icon.Sprite = Ui.Pic(IconFor(c.type));
        var about = CardList.Line(words, "target", 48, 72);
        c.targetText = Ui.Label(about, "", Theme.SmallSize, Theme.WoodLight, FontFace.BodyBold, TextAlign.Left);

        var bar = CardList.Line(words, "bar", 64, null);
        bar.Add(new Image { Sprite = Ui.Pic("bar_bg"), Color = Theme.Wood.WithAlpha(0.35f), RaycastTarget = false });
        var fill = Ui.Fill(bar, "fill", 4, 4, 4, 4);
        c.progressBar = fill.Add(new Image { Sprite = Ui.Pic("bar_fill"), Color = Theme.Green, RaycastTarget = false, FillAmount = 0 });
        var numbers = Ui.Fill(bar, "progression", 0, 2, 0, 0);
        c.progression = Ui.Caption(numbers, "0 / 0", 44);

        // Takes 310 from the card's right edge, inside the 330 the words leave free. Its 210
        // height holds the reward (80) above the button (120) with 10 between.
        var side = Ui.Box(card, "side", -30, 0, 280, 210, 1f, 0.5f);
        side.Pivot = new Vector2(1f, 0.5f);
        var reward = Ui.Box(side, "reward", 0, 0, 280, 80, 0.5f, 1f);
        reward.Pivot = new Vector2(0.5f, 1f);
        c.rewardTxt = Ui.Label(reward, "", 54, Theme.Wood, FontFace.Title);
        var claim = Ui.Button(side, "reclaim", "", Theme.Orange, c.Reclaim, 280, 120, 0, 0, 0.5f, 0f);
        claim.View.Pivot = new Vector2(0.5f, 0f);
        Ui.SetLocalized(claim.View.Find("label")!.Get<Text>()!, "challenges", "claim");
        c.reclaimButton = claim;
        return card.Add(c);
    });

    /// <summary>
    /// Both spellings of a type share a picture. An unknown or null type falls through to the
    /// challenges icon, so it still shows something.
    /// </summary>
    static string IconFor(string type) => type switch
    {
        "cxd" or "cxdi" => "chef",
        "sxd" or "sxdi" => "tab_orders",
        "gxr" or "gxri" => "reel_recipe",
        "gxi" or "gxii" => "reel_ingredient",
        _ => "tab_challenges",
    };
}
