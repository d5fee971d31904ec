/*
 * Checks how long a host may sleep between frames. A table of arrangements is run against
 * HeadlessHost.RestSeconds, a second test takes the reported rest as a real frame, and the last
 * one feeds rests to FramePacing.NextStep to check the bounds put on them. Zero means that
 * something needs the very next frame, positive infinity that nothing is due.
 */
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Core;

/// <summary>How long a game at rest can sleep: until its soonest timed wait or a behaviour's own next change, never past what runs each frame.</summary>
public class RestTests
{
    /// <summary>
    /// Leaves RestSeconds as inherited, which the table expects to mean no rest at all.
    /// </summary>
    sealed class EveryFrame : Behaviour { public override void Update() { } }

    /// <summary>
    /// Its declared rest counts only once it has started: just added with 5 it gives 0, while 0.3
    /// after a Step gives 0.3.
    /// </summary>
    sealed class Declares(double rest) : Behaviour
    {
        public override double RestSeconds => rest;
        public override void Update() { }
    }

    /// <summary>
    /// A row holds a label for the failure message, the arrangement and the expected rest in real
    /// seconds: three game seconds at time scale 2 are due after 1.5.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, double> Cases => new()
    {
        { "nothing at all", _ => { }, double.PositiveInfinity },
        { "a timed wait", h => h.RunOnGameThread(() => _ = Tasks.Seconds(2.5f)), 2.5 },
        { "the soonest of two waits", h => h.RunOnGameThread(() => { _ = Tasks.Seconds(4); _ = Tasks.Seconds(1.5f); }), 1.5 },
        { "a wait for the next frame", h => h.RunOnGameThread(() => _ = Tasks.NextFrame()), 0 },
        { "a wait on a condition", h => h.RunOnGameThread(() => _ = Tasks.Until(() => false)), 0 },
        { "a running tween", h => h.RunOnGameThread(() => h.Root.Children[0].TweenLocalX(100, 3)), 0 },
        { "a behaviour just added, not started", h => h.Root.Children[0].Add(new Declares(5)), 0 },
        { "a behaviour that updates each frame", h => { h.Root.Children[0].Add(new EveryFrame()); h.Step(); }, 0 },
        { "a behaviour resting 0.3 s", h => { h.Root.Children[0].Add(new Declares(0.3)); h.Step(); }, 0.3 },
        { "its rest against a sooner wait", h => { h.Root.Children[0].Add(new Declares(3)); h.Step(); h.RunOnGameThread(() => _ = Tasks.Seconds(0.75f)); }, 0.75 },
        { "work posted from elsewhere", h => h.Context.Post(_ => { }, null), 0 },
        { "a timed wait, at twice the speed", h => { h.Clock.TimeScale = 2; h.RunOnGameThread(() => _ = Tasks.Seconds(3)); }, 1.5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rest_is_the_soonest_thing_due(string what, Action<HeadlessHost> arrange, double rest)
    {
        var host = new HeadlessHost();
        host.Root.Add(new View("box"));
        // Settles the new box first, so that the rest measured below comes from the arrangement
        // alone.
        host.Step();
        arrange(host);
        // The equality is there for infinity: infinity minus infinity is NaN, which is not below
        // 1e-6, so the tolerance alone would fail that row.
        Assert.True(Math.Abs(rest - host.RestSeconds()) < 1e-6 || rest == host.RestSeconds(), what + ": " + host.RestSeconds());
    }

    [Fact]
    public void A_rest_taken_as_one_step_ends_its_wait_on_time()
    {
        var host = new HeadlessHost();
        bool waited = false;
        host.RunOnGameThread(() => _ = Wait());
        async Task Wait() { await Tasks.Seconds(0.8f); waited = true; }
        host.Step();
        double rest = host.RestSeconds();
        // Stops 0.01 s short of the rest, so the wait must still be open; the next frame of 0.02 s
        // carries it past its due time.
        host.Frame((float)(rest - 0.01));
        Assert.False(waited);
        host.Frame(0.02f);
        Assert.True(waited);
        Assert.Equal(double.PositiveInfinity, host.RestSeconds());
    }

    /// <summary>
    /// A rest of 0.4 is within bounds and used as it is; 30 and infinity are cut to the most, and
    /// 0.001 is raised to the resting step. A touch overrides the rest.
    /// </summary>
    [Theory]
    // touched, the game's rest, the step
    [InlineData(false, 0.4, 0.4)]
    [InlineData(false, 30.0, FramePacing.MostRestSeconds)]
    [InlineData(false, double.PositiveInfinity, FramePacing.MostRestSeconds)]
    [InlineData(false, 0.001, FramePacing.RestingStepSeconds)]
    [InlineData(true, 0.4, FramePacing.BusyStepSeconds)]
    public void At_rest_the_step_lasts_until_something_is_due_within_bounds(bool touched, double rest, double step)
    {
        var pacing = new FramePacing();
        Assert.Equal(step, pacing.NextStep(false, drawn: false, touched: touched, restSeconds: rest), 9);
        // With the first argument true, the minimised step comes back whatever the rest, infinity
        // included.
        Assert.Equal(FramePacing.MinimisedStepSeconds, pacing.NextStep(true, drawn: false, touched: false, restSeconds: rest));
    }
}
