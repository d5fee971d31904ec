using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>The introduction is not shown twice in a row from the same first page.</summary>
public class IntroPopupTests
{
    static List<PopupHelp> Popups() => AppController.current.canvasRoot.Children
        .Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().Where(p => !p.View.IsDestroyed).ToList();

    static int PageShown(PopupHelp p) => p.IntroGameObjects.FindIndex(v => v.ActiveSelf);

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
}
