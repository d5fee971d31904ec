/*
 * Drives the reels of the real machine page frame by frame and checks their heights, symbols and
 * speed. A reel is started with Launch, which sets a speed in units per frame, and brought to rest
 * with StopTo, which names the symbol to land. The last test goes through the whole spin, from the
 * play button to the reward display that the third reel sets off. Calls that act on a running reel
 * go through the game thread, and the host's steps then move it.
 */
using Yumlira.Engine;

namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>The three reels of the real machine page: their strip, motion per frame, wrap, braking and landing.</summary>
public class ReelTests
{
    static List<float> Heights(MachineSlotColumn reel) => reel.currentItems.Select(i => i.View.LocalY).ToList();

    [Fact]
    public void Each_reel_starts_with_four_items_spaced_down_the_strip_with_the_third_on_the_pay_line()
    {
        var f = new MachineFixture();
        Assert.Equal(3, f.Machine.columns.Count);
        foreach (var reel in f.Machine.columns)
        {
            // Items lie 260 apart, so four of them make a strip of 1040, the distance an item
            // jumps up when it wraps. The pay line is at -150.
            Assert.Equal(new[] { 370f, 110f, -150f, -410f }, Heights(reel));
            Assert.Equal(new[] { 0, 1, 2, 3 }, reel.currentItems.Select(i => i.itemKey));
            Assert.All(reel.currentItems, i => Assert.InRange(i.SymbolShown, 0, 10));
            Assert.Equal(0f, reel.speed);
        }
        Assert.Equal(new[] { false, false, true }, f.Machine.columns.Select(c => c.isLastColumn));
    }

    [Fact]
    public void A_reel_at_rest_moves_nothing_and_changes_no_symbol()
    {
        var f = new MachineFixture();
        var reel = f.Machine.columns[0];
        var symbols = reel.currentItems.Select(i => i.SymbolShown).ToList();
        f.Host.Step(1f);
        Assert.Equal(new[] { 370f, 110f, -150f, -410f }, Heights(reel));
        Assert.Equal(symbols, reel.currentItems.Select(i => i.SymbolShown));
    }

    [Fact]
    public void A_spinning_item_moves_by_the_speed_each_frame_and_wraps_to_the_top_once_past_the_wrap_line()
    {
        var f = new MachineFixture();
        var reel = f.Machine.columns[1];
        var item = reel.currentItems[3].View;
        item.LocalY = -700;
        reel.Launch(-100);

        f.Host.Step();
        Assert.Equal(-800f, item.LocalY, 3);
        Assert.Equal(270f, reel.currentItems[0].View.LocalY, 3);
        f.Host.Step();
        // The wrap comes one frame after the line at -780 is passed: the item is left at -800,
        // then goes up by 1040 and down by 100 in the same frame, to 140.
        Assert.Equal(-800f + 1040f - 100f, item.LocalY, 3);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(10)]
    public void Stopping_brakes_then_lands_the_target_symbol_just_under_the_pay_line(int target)
    {
        var f = new MachineFixture();
        // The seed fixes the random symbols, so the check that they are not all the target gives
        // the same result on each run.
        GameRandom.Seed(4242);
        var reel = f.Machine.columns[0];
        reel.Launch(-100);
        f.Host.Step(0.5f);
        f.Host.RunOnGameThread(() => reel.StopTo(target));

        var speeds = new List<float>();
        var randomAfterPlacement = new List<int>();
        int placedAt = -1, frames = 0;
        // The 600 frame limit ends the loop if the reel never stops; the speed check after it then
        // fails instead of the test hanging.
        while (reel.speed != 0 && frames < 600)
        {
            var before = Heights(reel);
            f.Host.Step();
            frames++;
            speeds.Add(reel.speed);
            // The frame in which finished turns true is skipped, because the item that wraps in it
            // carries the target and not a random symbol.
            if (reel.finished && placedAt < 0) { placedAt = frames; continue; }
            if (placedAt < 0) continue;
            // Items only move down, so one that is higher than before the frame has just wrapped
            // and drawn a new symbol.
            for (int i = 0; i < 4; i++)
                if (reel.currentItems[i].View.LocalY > before[i]) randomAfterPlacement.Add(reel.currentItems[i].SymbolShown);
        }

        Assert.Equal(0f, reel.speed);
        var landed = reel.currentItems[reel.finalItemKey];
        Assert.Equal(target, landed.SymbolShown);
        // The landed item may rest on the pay line or less than 4 units below it, but never above.
        Assert.InRange(landed.View.LocalY, -153.999f, -150f);
        Assert.Equal(new[] { -100f, -80f, -60f, -40f, -20f }, speeds.Distinct().Take(5));
        Assert.InRange(frames - placedAt, 21, 28);
        // The target goes on one item only: the items that wrap after it draw symbols at random.
        Assert.NotEmpty(randomAfterPlacement);
        Assert.Contains(randomAfterPlacement, symbol => symbol != target);
        // Resting, it stays put.
        var heights = Heights(reel);
        f.Host.Step(0.5f);
        Assert.Equal(heights, Heights(reel));
    }

    [Fact]
    public void Only_the_last_reel_coming_to_rest_starts_the_reward_step()
    {
        var f = new MachineFixture();
        // Holding the web keeps the spin's reply away, so the test sets the result itself and
        // decides when each reel stops.
        f.Web.Hold = true;
        f.Play();
        Assert.True(f.Machine.isPlaying);
        f.Machine.result = System.Text.Json.Nodes.JsonNode.Parse("""{"reward":"coins","coins":3}""");

        f.Host.RunOnGameThread(() => { f.Machine.columns[0].StopTo(1); f.Machine.columns[1].StopTo(1); });
        f.Host.Step(3f);
        Assert.True(f.Machine.columns.Take(2).All(c => c.speed == 0));
        Assert.True(f.Machine.isPlaying, "the first two reels must not start the reward");
        Assert.False(f.DisplayShown);

        f.Host.RunOnGameThread(() => f.Machine.columns[2].StopTo(1));
        f.UntilIdle();
        Assert.True(f.DisplayShown);
        Assert.Equal("+3", f.DisplayText("nb"));
    }
}
