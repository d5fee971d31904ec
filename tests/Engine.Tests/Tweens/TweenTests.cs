/*
 * Runs easing curves and view tweens on a HeadlessHost, where a test starts a tween inside
 * RunOnGameThread, passes time with Step and then reads the view's properties or a callback's
 * record. Attached supplies the view, already parented to the host's root. Step lengths are chosen
 * against tween durations: a step past the end proves arrival, a step short of it shows the state
 * in between. The last test compares allocated bytes instead of values.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// InSine at 0.5 is 1 - cos(45°) = 0.29289 and OutSine is sin(45°) = 0.70711. OutBack is
    /// already above 1 at its midpoint, so its two ends are pinned to 0 and 1 separately.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InSine, 1f, 1f)]
    public void Eases_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Apply(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_one_and_comes_back()
    {
        // Dividing 0 to 100 by 100 takes in both ends, so samples[^1] is the value at exactly t =
        // 1. The midpoint gives only 1.0877, so passing 1.09 needs the real peak.
        var samples = Enumerable.Range(0, 101).Select(i => Easing.Apply(Ease.OutBack, i / 100f)).ToArray();
        Assert.True(samples.Max() > 1.09f);
        Assert.Equal(1f, samples[^1], 5);
    }

    static View Attached(HeadlessHost host)
    {
        var v = new View("v");
        v.SetParent(host.Root);
        return v;
    }

    [Fact]
    public void A_move_reaches_its_end_in_its_time_and_completes_once()
    {
        var host = new HeadlessHost();
        var v = Attached(host);
        int completed = 0;
        // Halfway through, OutSine has covered about 0.707 of the distance, some 212 of 300, which
        // the range below brackets. The two steps add up to 0.25 s, past the 0.2 s duration, so a
        // second completion would be counted too.
        host.RunOnGameThread(() => v.TweenLocalX(300, 0.2f).SetEase(Ease.OutSine).OnComplete(() => completed++));
        host.Step(0.1f);
        Assert.InRange(v.LocalX, 150, 299);
        host.Step(0.15f);
        Assert.Equal(300, v.LocalX, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Cancelling_stops_the_tween_without_completing_it()
    {
        var host = new HeadlessHost();
        var v = Attached(host);
        bool completed = false;
        host.RunOnGameThread(() => v.TweenOpacity(0, 1f).OnComplete(() => completed = true));
        host.Step(0.5f);
        v.CancelTweens();
        float at = v.Opacity;
        // Half a second of the tween was left, so a full second would carry a surviving tween to 0
        // and fire its callback.
        host.Step(1f);
        Assert.Equal(at, v.Opacity);
        Assert.False(completed);
    }

    [Fact]
    public void A_new_tween_on_the_same_property_takes_over_and_a_delayed_one_waits_its_turn()
    {
        var host = new HeadlessHost();
        var v = Attached(host);
        host.RunOnGameThread(() => v.TweenLocalY(1000, 1f));
        host.Step(0.2f);
        // The first tween still has 0.8 s to run towards 1000. If it lived on, it would pull
        // LocalY away from -100 during the next half second.
        host.RunOnGameThread(() => { v.LocalY = 0; v.TweenLocalY(-100, 0.1f); });
        host.Step(0.5f);
        Assert.Equal(-100, v.LocalY, 3);

        // The delayed tween must not replace the running one when it is created: after 0.5 s the
        // first has ended at 0.5, and only after 1 + 0.2 s does the second reach 0.
        host.RunOnGameThread(() => { v.TweenOpacity(0.5f, 0.2f); v.TweenOpacity(0f, 0.2f).SetDelay(1f); });
        host.Step(0.5f);
        Assert.Equal(0.5f, v.Opacity, 3);
        host.Step(1f);
        Assert.Equal(0f, v.Opacity, 3);
    }

    [Fact]
    public void Value_tweens_report_each_step_and_tweens_of_a_destroyed_view_stop()
    {
        var host = new HeadlessHost();
        var v = Attached(host);
        var seen = new List<float>();
        host.RunOnGameThread(() => TweenExtensions.TweenValue(10, 20, 0.1f, seen.Add, v));
        host.Step(0.2f);
        // Five reports out of one Step call require the step to be cut into smaller frames.
        Assert.True(seen.Count >= 5);
        Assert.Equal(20, seen[^1], 3);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));

        bool fired = false;
        host.RunOnGameThread(() => TweenExtensions.DelayedCall(0.1f, () => fired = true, v));
        // The view dies before the 0.1 s delay is over, and the step that follows is long enough
        // for the call to have fired.
        v.Destroy();
        host.Step(0.3f);
        Assert.False(fired);
    }

    [Theory]
    [InlineData(TweenProperty.LocalX)]
    [InlineData(TweenProperty.Move)]
    [InlineData(TweenProperty.Scale)]
    [InlineData(TweenProperty.Opacity)]
    [InlineData(TweenProperty.Value)]
    public void A_tween_made_and_played_to_its_end_allocates_the_tween_alone(TweenProperty property)
    {
        var host = new HeadlessHost();
        var v = Attached(host);
        float seen = 0;
        // The delegate is created here, ahead of the measurement, so that its allocation is not
        // charged to the tween.
        Action<float> step = x => seen = x;
        Tween Make(float to) => property switch
        {
            TweenProperty.LocalX => v.TweenLocalX(to, 0.2f),
            TweenProperty.Move => v.TweenMove(to, -to, 0.2f),
            TweenProperty.Scale => v.TweenScale(to, 0.2f),
            TweenProperty.Opacity => v.TweenOpacity(to / 100, 0.2f),
            _ => TweenExtensions.TweenValue(0, to, 0.2f, step, v),
        };
        // Once the runner's lists have grown, what a tween costs is the tween object.
        Make(50);
        host.Step(0.3f);
        // The size of one Tween is measured rather than written down, so adding a field to it does
        // not break the test. The counter covers the current thread alone.
        long bare = GC.GetAllocatedBytesForCurrentThread();
        _ = new Tween();
        bare = GC.GetAllocatedBytesForCurrentThread() - bare;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var played = Make(80).SetEase(Ease.OutBack);
        host.Step(0.3f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(played.IsComplete);
        Assert.Equal(bare, used);
        // Brings each property back to the scale of the target 80: opacity 0.8 times 100, and for
        // a move 80 - (-80) = 160.
        float expected = property switch
        {
            TweenProperty.LocalX => v.LocalX,
            TweenProperty.Move => v.LocalX - v.LocalY,
            TweenProperty.Scale => v.LocalScale.Y,
            TweenProperty.Opacity => v.Opacity * 100,
            _ => seen,
        };
        Assert.Equal(property == TweenProperty.Move ? 160 : 80, expected, 3);
    }
}
