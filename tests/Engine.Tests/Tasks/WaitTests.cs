/*
 * Checks how awaited waits behave when a headless host is stepped by hand: when they resume, what
 * pausing and time scale do to them, and how they end. Each test starts a task on a probe
 * behaviour inside RunOnGameThread, advances the clock with Step, and then reads variables the
 * task's closure has written. Nothing here sleeps, so the frame a task resumes on depends only on
 * the steps taken.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Waiting;

public class WaitTests
{
    sealed class Probe : Behaviour { }

    /// <summary>
    /// Gives a fresh host with the probe's view attached under its root; the tasks started on the
    /// probe live as long as that view.
    /// </summary>
    static (HeadlessHost host, Probe probe) Make()
    {
        var host = new HeadlessHost();
        var v = new View("probe");
        var probe = v.Add(new Probe());
        v.SetParent(host.Root);
        return (host, probe);
    }

    [Fact]
    public void Seconds_resume_on_the_first_frame_at_or_after_the_wait()
    {
        var (host, probe) = Make();
        double resumedAt = -1;
        host.RunOnGameThread(() => probe.StartTask(async ct =>
        {
            await Tasks.Seconds(0.5f, ct);
            resumedAt = host.Clock.Time;
        }));
        // At 60 frames a second, 29 frames reach about 0.483 s, one frame short of the wait. The
        // next step of 0.05 s crosses 0.5 s.
        host.Step(0.48f); // 29 frames
        Assert.Equal(-1, resumedAt);
        host.Step(0.05f);
        // The lower bound allows for rounding in the summed frame times; the upper one demands a
        // resume less than one frame after the wait was due.
        Assert.True(resumedAt >= 0.5 - 1e-6 && resumedAt < 0.5 + HeadlessHost.FrameSeconds, $"resumed at {resumedAt}");
    }

    [Fact]
    public void A_wait_never_resumes_while_paused_and_game_time_stands_still()
    {
        var (host, probe) = Make();
        bool resumed = false;
        host.RunOnGameThread(() => probe.StartTask(async ct => { await Tasks.Seconds(0.2f, ct); resumed = true; }));
        host.Step(0.1f);
        host.SetPaused(true);
        // Five paused seconds would end a 0.2 s wait many times over. They count for nothing: 0.1
        // s before and 0.05 s after make 0.15 s, and only the last step passes 0.2 s.
        host.Step(5f);
        Assert.False(resumed);
        host.SetPaused(false);
        host.Step(0.05f);
        Assert.False(resumed);
        host.Step(0.1f);
        Assert.True(resumed);
    }

    [Fact]
    public void Time_scale_stretches_waits()
    {
        var (host, probe) = Make();
        bool resumed = false;
        host.Clock.TimeScale = 0.5f;
        host.RunOnGameThread(() => probe.StartTask(async ct => { await Tasks.Seconds(1f, ct); resumed = true; }));
        // At half speed 1.5 s of stepping is 0.75 s of game time, too little for the 1 s wait; 0.6
        // s more brings it to 1.05 s.
        host.Step(1.5f);
        Assert.False(resumed);
        host.Step(0.6f);
        Assert.True(resumed);
    }

    [Fact]
    public void Next_frame_and_conditions_resume_on_later_frames()
    {
        var (host, probe) = Make();
        var log = new List<string>();
        bool flag = false;
        host.RunOnGameThread(() => probe.StartTask(async ct =>
        {
            // Read inside the task, so the logged difference counts frames from the moment the
            // wait began.
            long f0 = host.Clock.FrameCount;
            await Tasks.NextFrame(ct);
            log.Add("frame+" + (host.Clock.FrameCount - f0));
            await Tasks.Until(() => flag, ct);
            log.Add("flag");
        }));
        host.Step();
        Assert.Equal(new[] { "frame+1" }, log);
        // Many frames pass with the flag still false, and the log must not grow.
        host.Step(1f);
        Assert.Single(log);
        flag = true;
        host.Step();
        Assert.Equal(new[] { "frame+1", "flag" }, log);
    }

    [Fact]
    public void Destroying_the_behaviour_ends_its_tasks_and_releases_the_request()
    {
        var (host, probe) = Make();
        // Hold keeps the request unanswered until ReleaseAll, so the view is destroyed while the
        // request is still pending.
        var web = new ScriptedWeb { Hold = true };
        web.On("/slow", "{}");
        bool afterWait = false, afterRequest = false;
        // Copied out of the second task, so the token can be examined after that task has ended.
        CancellationToken seen = default;
        host.RunOnGameThread(() =>
        {
            probe.StartTask(async ct => { await Tasks.Seconds(1, ct); afterWait = true; });
            probe.StartTask(async ct => { seen = ct; await web.PostFormAsync("http://x/slow", new List<KeyValuePair<string, string>>(), ct); afterRequest = true; });
        });
        host.Step();
        probe.View.Destroy();
        host.Step();
        Assert.True(seen.IsCancellationRequested);
        // The late answer and two more seconds give both tasks every chance to go on; neither may
        // run past its await.
        web.ReleaseAll();
        host.Step(2f);
        Assert.False(afterWait);
        Assert.False(afterRequest);
        Assert.True(probe.View.IsDestroyed);
    }

    [Fact]
    public void An_error_in_a_task_ends_only_that_task()
    {
        var (host, probe) = Make();
        bool other = false;
        host.RunOnGameThread(() =>
        {
            // Throwing after a frame's wait raises the error while the host is stepping, with the
            // other task still waiting.
            probe.StartTask(async ct => { await Tasks.NextFrame(ct); throw new InvalidOperationException("boom"); });
            probe.StartTask(async ct => { await Tasks.Seconds(0.1f, ct); other = true; });
        });
        host.Step(0.2f);
        Assert.True(other);
    }

    [Fact]
    public void Waits_of_every_kind_allocate_nothing_once_warm()
    {
        var (host, probe) = Make();
        int rounds = 0;
        // Made once outside the loop, since a capturing lambda written at the await would allocate
        // a delegate each round and spoil the count.
        Func<bool> evenFrame = () => host.Clock.FrameCount % 2 == 0;
        host.RunOnGameThread(() => probe.StartTask(async ct =>
        {
            while (true)
            {
                await Tasks.NextFrame(ct);
                await Tasks.Seconds(0.02f, ct);
                await Tasks.Until(evenFrame, ct);
                rounds++;
            }
        }));
        // The first second is the warm-up; whatever is allocated on first use happens before the
        // count is read.
        host.Step(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int roundsBefore = rounds;
        host.Step(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Zero bytes would prove nothing if the loop had stalled. A round takes about four frames
        // (one, then two for 0.02 s, then one to an even frame), so some 15 fit in a second.
        Assert.True(rounds - roundsBefore >= 10, $"{rounds - roundsBefore} rounds");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("ended")]
    [InlineData("cancelled")]
    public void A_reused_wait_keeps_nothing_of_the_one_before(string before)
    {
        // One wait ends (or is cancelled); the next one takes its place in the pool. Cancelling the
        // first one's token afterwards must not reach the second, nor its outcome.
        var (host, probe) = Make();
        using var first = new CancellationTokenSource();
        var log = new List<string>();
        host.RunOnGameThread(() => probe.StartTask(async _ =>
        {
            // Waits on its own source's token instead of the behaviour's, so it can be cancelled
            // while the probe lives on to start the second task.
            try { await Tasks.Seconds(before == "ended" ? 0 : 10, first.Token); log.Add("first resumed"); }
            catch (OperationCanceledException) { log.Add("first cancelled"); }
        }));
        if (before == "cancelled") host.RunOnGameThread(first.Cancel);
        host.Step();
        host.Step();
        host.RunOnGameThread(() => probe.StartTask(async ct =>
        {
            await Tasks.Seconds(0.1f, ct);
            log.Add("second resumed");
        }));
        // The first wait is over by now and the second is running; a registration left over from
        // the first would cancel the wrong one.
        if (before == "ended") host.RunOnGameThread(first.Cancel);
        host.Step(0.05f);
        Assert.Equal(new[] { before == "ended" ? "first resumed" : "first cancelled" }, log);
        host.Step(0.1f);
        Assert.Equal(new[] { before == "ended" ? "first resumed" : "first cancelled", "second resumed" }, log);
    }
}
