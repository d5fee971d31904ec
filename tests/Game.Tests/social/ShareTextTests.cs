/*
 * Checks the words that go to the share sheet and the line the game sends to /serverDebug once the
 * sheet has answered. There are three ways in: AppController.NativeShare with a given link, the
 * popup's two share methods, and the share button of hint 7, which first asks the server for a
 * link. The sheet is recorded and answers when the test calls Answer, so what was shared can be
 * read before the result is reported.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Server;

namespace Yumlira.Game.Tests.Social;

/// <summary>The share sheet's subject and text by language, and what the game tells the server of each share.</summary>
public class ShareTextTests
{
    /// <summary>
    /// The short link the game makes from the fixture's unchanged configuration.
    /// </summary>
    const string ShortLink = "http://127.0.0.1:5080/play";

    /// <summary>
    /// Any code other than "fr" selects English.
    /// </summary>
    static void Select(string code) =>
        Services.Localization.SelectedLocale = code == "fr" ? Services.Localization.French : Services.Localization.English;

    /// <summary>
    /// Fails unless exactly one line was reported, so a missing or doubled report is caught as
    /// well.
    /// </summary>
    static string DebugLine(ServerFixture f) => Assert.Single(f.Web.To("/serverDebug")).Field("str");

    [Theory]
    [InlineData("fr", "Gastrolu Cooking !", "Nouveau ! Joue avec moi à Gastrolu Cooking ! ")]
    [InlineData("en", "Yumlira Cooking!", "New! Play Yumlira Cooking with me! ")]
    public void Sharing_the_servers_link_speaks_the_players_language_and_reports_the_result(string locale, string subject, string text)
    {
        using var f = new ServerFixture();
        Select(locale);

        // The words end in a space and the link is added straight after them, unchanged, query
        // included.
        f.Run(_ => AppController.current.NativeShare("https://share.test/p?ref=9"));
        Assert.Equal((subject, text + "https://share.test/p?ref=9"), Assert.Single(f.Host.ShareSheet.Shared));

        f.Run(_ => f.Host.ShareSheet.Answer(ShareResult.Shared, "clipboard"));
        f.Settle();
        Assert.Equal("New Share result: Shared, selected app: clipboard", DebugLine(f));
    }

    /// <summary>
    /// Both languages run against one expected French text, which shows that this path does not
    /// look at the selected locale.
    /// </summary>
    [Theory]
    [InlineData("fr")]
    [InlineData("en")]
    public void The_popups_plain_share_is_always_french_with_the_short_link(string locale)
    {
        using var f = new ServerFixture();
        Select(locale);
        f.Run(_ => AppController.current.DisplayHintPopup(7, true, false));
        var popup = Assert.Single(f.Popups);

        f.Run(_ => popup.NativeShare());
        Assert.Equal(("Subject goes here", "Nouveau ! Joue avec moi à Gastrolu Cooking ! " + ShortLink), Assert.Single(f.Host.ShareSheet.Shared));
        f.Run(_ => f.Host.ShareSheet.Answer(ShareResult.NotShared, ""));
        f.Settle();
        // This path's report lacks the leading "New" of the other two, and an empty target leaves
        // the line ending in a space.
        Assert.Equal("Share result: NotShared, selected app: ", DebugLine(f));
        Assert.Single(f.Popups);   // the popup stays open
    }

    [Fact]
    public void The_popups_link_share_uses_the_short_link_whatever_it_is_given()
    {
        using var f = new ServerFixture();
        Select("en");
        f.Run(_ => AppController.current.DisplayHintPopup(7, true, false));

        // The address passed in must not turn up in the shared text; the short link stands there
        // instead.
        f.Run(_ => Assert.Single(f.Popups).NativeShareLink("https://ignored.test"));
        Assert.Equal(("Yumlira Cooking!", "New! Play Yumlira Cooking with me! " + ShortLink), Assert.Single(f.Host.ShareSheet.Shared));
        f.Run(_ => f.Host.ShareSheet.Answer(ShareResult.Shared, "clipboard"));
        f.Settle();
        Assert.Equal("New Share result: Shared, selected app: clipboard", DebugLine(f));
    }

    /// <summary>
    /// A link is shared for an "ok" result. The second reply carries a usable address but another
    /// result, and the third cannot be parsed; both share nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"result":"ok","shareUrl":"https://share.test/p?ref=3"}""", true)]
    [InlineData("""{"result":"later","shareUrl":"https://share.test/p?ref=3"}""", false)]
    [InlineData("not json", false)]
    public void Sharing_from_hint_7_asks_the_server_for_the_link_and_shares_it_only_when_it_comes(string reply, bool shared)
    {
        using var f = new ServerFixture();
        f.Web.On("/getNativeShareLink", reply);
        f.Run(_ => AppController.current.DisplayHintPopup(7, true, false));
        f.Host.Step(0.5f);

        f.Host.Tap("main/popupHelp/popup/hint7/share");
        f.Settle();

        // One request in each case: a bad reply is not asked for again.
        Assert.Single(f.Web.To("/getNativeShareLink"));
        Assert.Equal(shared ? 1 : 0, f.Host.ShareSheet.Shared.Count);
        if (shared) Assert.EndsWith("https://share.test/p?ref=3", f.Host.ShareSheet.Shared[0].Text);
        // The spinner must be gone after a failed reply too, or the player would be left waiting.
        Assert.False(f.Spinner.ActiveSelf);
        // The popup gets another half second to close, and it closes whether or not a link came.
        f.Host.Step(0.5f);
        Assert.Empty(f.Popups);
    }
}
