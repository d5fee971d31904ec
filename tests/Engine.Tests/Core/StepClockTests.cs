using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Core;

public class StepClockTests
{
    const double Step = 1.0 / 60.0;

    [Theory]
    // real time passed, steps expected, time until the next step afterwards
    [InlineData(new[] { 0.010 }, 0, Step - 0.010)]
    [InlineData(new[] { 0.010, 0.007 }, 1, Step - 0.000333)]        // a late wake-up counts towards the next step
    [InlineData(new[] { 0.050 }, 3, Step - 0.000)]                   // a slow frame: the missed steps, none lost
    [InlineData(new[] { 5.0 }, 30, Step)]                            // a stall is cut to half a second
    [InlineData(new[] { -1.0, 0.002 }, 0, Step - 0.002)]             // a clock going back counts as nothing
    public void Real_time_comes_out_as_whole_steps_and_the_rest_is_the_wait(double[] passed, int steps, double untilDue)
    {
        var clock = new StepClock();
        int taken = 0;
        foreach (var s in passed)
        {
            clock.Pass(s);
            while (clock.TakeStep(Step)) taken++;
        }
        Assert.Equal(steps, taken);
        Assert.Equal(untilDue, clock.UntilDue(Step), 3);
    }

    [Fact]
    public void Reset_forgets_what_passed()
    {
        var clock = new StepClock();
        clock.Pass(0.4);
        clock.Reset();
        Assert.False(clock.TakeStep(Step));
        Assert.Equal(Step, clock.UntilDue(Step), 6);
    }
}
