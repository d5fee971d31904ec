/*
 * Checks when the introduction popup opens, both for direct calls to DisplayIntroPopup and across
 * several launches of the game. Popups lists the live help popups on the current canvas and
 * PageShown tells which introduction page each one has open. Both work on AppController.current,
 * so after a new SceneFixture they see only the latest game.
 */
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>The introduction is not shown twice in a row from the same first page.</summary>
public class IntroPopupTests
{
    /// <summary>
    /// Get gives null for a child that has no PopupHelp, and OfType drops those nulls before the
    /// destroyed views are filtered out.
    /// </summary>
    static List<PopupHelp> Popups() => AppController.current.canvasRoot.Children
        .Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().Where(p => !p.View.IsDestroyed).ToList();

    /// <summary>
    /// FindIndex gives -1 when no introduction page is active, which tells a popup used for
    /// something else from an introduction.
    /// </summary>
    static int PageShown(PopupHelp p) => p.IntroGameObjects.FindIndex(v => v.ActiveSelf);

    /// <summary>
    /// The first number of a call is the page that opens. Only the start just before is compared:
    /// in "1-1 0-1 0-1 1-1" the third call repeats start 0 and is dropped, while the last one opens
    /// again because 0 came between, giving "1 0 1".
    /// </summary>
    [Theory]
    [InlineData("0-1 0-1", "0")]
    [InlineData("0-1 2-2 0-1", "0 2 0")]
    [InlineData("2-2 2-2 2-2", "2")]
    [InlineData("1-1 0-1 0-1 1-1", "1 0 1")]
    public void Each_introduction_start_shows_at_most_once_in_a_row(string calls, string pagesShown)
    {
        var f = new SceneFixture();
        foreach (var call in calls.Split(' '))
        {
            var range = call.Split('-').Select(int.Parse).ToArray();
            AppController.current.DisplayIntroPopup(range[0], range[1]);
        }
        f.Host.Step();
        Assert.Equal(pagesShown, string.Join(" ", Popups().Select(PageShown)));
    }

    [Fact]
    public void A_new_player_who_leaves_during_the_introduction_meets_it_again_until_its_last_page()
    {
        // One settings object is shared by the three starts, so what the game stores survives
        // while everything else in the fixture is rebuilt.
        var settings = new Yumlira.Engine.MemorySettings();
        SceneFixture Start(bool newPlayer)
        {
            var f = new SceneFixture(pastFade: false, settings: settings);
            f.Web.On("/init", StartUpReplies.Player(newPlayer ? ",\"new_player\":true" : ""));
            f.Host.SetFocus(true);
            f.Host.Step(0.5f);
            return f;
        }

        Start(newPlayer: true);
        Assert.Equal(0, PageShown(Assert.Single(Popups())));

        var again = Start(newPlayer: false);                 // the game was closed on the first page
        var intro = Assert.Single(Popups());
        Assert.Equal(0, PageShown(intro));
        again.Host.Tap(intro.View.Path + "/popup/intro0/next");
        Assert.Equal(1, PageShown(intro));

        Start(newPlayer: false);                              // read to the end: it does not come back
        // Other help popups may be open here; only one with an active introduction page would fail
        // the check.
        Assert.DoesNotContain(Popups(), p => PageShown(p) >= 0);
    }
}
