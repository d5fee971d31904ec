using System.Numerics;

namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>A reel whose items hang from another point than its pivot still moves and wraps them by their heights in the reel.</summary>
public class ReelAnchorTests
{
    [Fact]
    public void Items_anchored_to_the_reels_bottom_move_by_the_speed_and_wrap_at_the_same_line()
    {
        var f = new MachineFixture();
        var reel = f.Machine.columns[0];
        float[] heights = { 370, 110, -150, -790 };   // the last one already under the wrap line (-780)
        for (int i = 0; i < 4; i++)
        {
            var v = reel.currentItems[i].View;
            v.AnchorMin = v.AnchorMax = new Vector2(0.5f, 0f);
            v.LocalY = heights[i];
        }
        reel.Launch(-100);

        f.Host.Step();
        var moved = reel.currentItems.Select(i => i.View.LocalY).ToArray();
        Assert.Equal(new[] { 270f, 10f, -250f, -790f + 1040f - 100f }, moved);
    }
}
