using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>A tab badge: a count shown while it is above zero.</summary>
public class NotificationTests
{
    [Theory]
    // steps ("+n" adds, "-n" removes, "c" clears) → count, badge shown, text drawn while shown
    [InlineData("+1", 1, true, "1")]
    [InlineData("+1 -1", 0, false, null)]
    [InlineData("+0", 0, false, null)]
    [InlineData("+2 +3", 5, true, "5")]
    [InlineData("+2 -1", 1, true, "1")]
    [InlineData("+1 -3", -2, false, null)]
    [InlineData("+1 -3 +1", -1, false, null)]
    [InlineData("+4 c", 0, false, null)]
    [InlineData("+4 c +1", 1, true, "1")]
    public void A_badge_shows_its_count_only_while_it_is_above_zero(string steps, int count, bool shown, string? text)
    {
        var f = new SceneFixture();
        var badge = f.Badge(AppData.CHALLENGES);
        Assert.False(badge.View.ActiveSelf);
        foreach (var step in steps.Split(' '))
        {
            if (step == "c") badge.Clear();
            else if (step[0] == '+') badge.Add(int.Parse(step[1..]));
            else badge.Remove(int.Parse(step[1..]));
        }
        f.Host.Step();

        Assert.Equal(count, badge.nb);
        Assert.Equal(shown, f.Host.IsVisible(badge.View.Path));
        if (shown) Assert.Equal(text, badge.nbTxt.Content);
    }
}
