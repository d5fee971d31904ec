/*
 * Runs tween sequences beside hand-chained completions on a second view of the same host, and
 * compares the two after each frame. Sequence and ByHand build the same named animation in the two
 * styles, so a change to one must be made in the other. Further tests cover endless loops,
 * cancelling, and continuing from a tween that has already ended.
 */
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Tweens;

/// <summary>Tweens one after another: frame for frame what tweens started from each other's completion do, looped or not.</summary>
public class TweenSequenceTests
{
    static View Attached(HeadlessHost host, string name)
    {
        var v = new View(name);
        v.SetParent(host.Root);
        return v;
    }

    // The same animations written with completions starting the next tween, as the game had them.
    static void SlideByHand(View v) =>
        v.TweenLocalX(105, 0.2f).SetEase(Ease.OutSine).OnComplete(() => v.TweenLocalX(100, 0.1f).SetEase(Ease.InSine));

    /// <summary>
    /// Each round fades down and up, then calls itself with one less; at zero a last fade to 1
    /// runs. Three rounds make 2 * 3 + 1 = 7 tweens of 0.12 s.
    /// </summary>
    static void BlinkByHand(View v, int times)
    {
        if (times <= 0) { v.TweenOpacity(1f, 0.12f); return; }
        v.TweenOpacity(0.15f, 0.12f).OnComplete(() => v.TweenOpacity(1f, 0.12f).OnComplete(() => BlinkByHand(v, times - 1)));
    }

    /// <summary>
    /// Plays one step and starts the next from its completion; an index past the end stops the
    /// chain.
    /// </summary>
    static void PulseByHand(View v, float[] steps, int i)
    {
        if (i >= steps.Length) return;
        v.TweenScale(steps[i], 0.3f).OnComplete(() => PulseByHand(v, steps, i + 1));
    }

    /// <summary>
    /// Loop repeats the steps chained before it, and a Then after it plays once. The pulse is thus
    /// 2 * 2 + 1 = 5 tweens, matching the five steps ByHand lists.
    /// </summary>
    static TweenSequence Sequence(string animation, View v) => animation switch
    {
        "slide" => v.TweenLocalX(105, 0.2f).SetEase(Ease.OutSine).Then(() => v.TweenLocalX(100, 0.1f).SetEase(Ease.InSine)),
        "blink" => v.TweenOpacity(0.15f, 0.12f).Then(() => v.TweenOpacity(1f, 0.12f)).Loop(3).Then(() => v.TweenOpacity(1f, 0.12f)),
        _ => v.TweenScale(1.02f, 0.3f).Then(() => v.TweenScale(0.98f, 0.3f)).Loop(2).Then(() => v.TweenScale(1f, 0.3f)),
    };

    static void ByHand(string animation, View v)
    {
        if (animation == "slide") SlideByHand(v);
        else if (animation == "blink") BlinkByHand(v, 3);
        else PulseByHand(v, new[] { 1.02f, 0.98f, 1.02f, 0.98f, 1f }, 0);
    }

    /// <summary>
    /// The seconds are the sum of the tween durations, as in 0.2 + 0.1 for the slide; the test
    /// steps half a second beyond them.
    /// </summary>
    [Theory]
    [InlineData("slide", 0.3f)]
    [InlineData("blink", 7 * 0.12f)]
    [InlineData("pulse", 5 * 0.3f)]
    public void A_sequence_moves_its_view_frame_for_frame_as_chained_completions_do_and_ends_once(string animation, float seconds)
    {
        var host = new HeadlessHost();
        var bySequence = Attached(host, "sequence");
        var byHand = Attached(host, "hand");
        int ended = 0;
        TweenSequence sequence = null!;
        // Both animations start in the same call, so they share their first frame; otherwise the
        // exact comparison would be off by a frame.
        host.RunOnGameThread(() =>
        {
            sequence = Sequence(animation, bySequence).OnComplete(() => ended++);
            ByHand(animation, byHand);
        });

        var frames = new List<((float, float, float) sequence, (float, float, float) hand)>();
        static (float, float, float) Look(View v) => (v.LocalX, v.Opacity, v.LocalScale.X);
        for (float t = 0; t < seconds + 0.5f; t += HeadlessHost.FrameSeconds)
        {
            host.Step();
            frames.Add((Look(bySequence), Look(byHand)));
            if (!sequence.IsComplete) Assert.Equal(0, ended);
        }

        Assert.All(frames, f => Assert.Equal(f.hand, f.sequence));
        // Two views that never moved would also match, so more than ten distinct states are
        // required.
        Assert.True(frames.Select(f => f.sequence).Distinct().Count() > 10, "the view hardly moved");
        Assert.Equal(1, ended);
        Assert.True(sequence.IsComplete);
        Assert.Equal(0, host.Tweens.Count);
    }

    /// <summary>
    /// Only the fade out is delayed, and the delay comes round again with each cycle. It restarts
    /// itself until its view is destroyed.
    /// </summary>
    static void FadeOutByHand(View v) => v.TweenOpacity(0, 1f).SetDelay(0.5f).OnComplete(() => v.TweenOpacity(1, 1f).OnComplete(() => FadeOutByHand(v)));

    [Fact]
    public void A_loop_for_ever_replays_its_steps_with_their_delay_until_its_view_is_destroyed()
    {
        var host = new HeadlessHost();
        var v = Attached(host, "v");
        var byHand = Attached(host, "hand");
        host.RunOnGameThread(() =>
        {
            v.TweenOpacity(0, 1f).SetDelay(0.5f).Then(() => v.TweenOpacity(1, 1f)).Loop();
            FadeOutByHand(byHand);
        });

        var dark = new List<int>();   // the frames where the view goes dark
        bool wasDark = false;
        // Eight seconds hold three dark moments, near 1.5 s, 4 s and 6.5 s; a fourth would come
        // near 9 s.
        for (int frame = 1; frame <= 60 * 8; frame++)
        {
            host.Step();
            Assert.Equal(byHand.Opacity, v.Opacity);
            bool isDark = v.Opacity < 0.01f;
            if (isDark && !wasDark) dark.Add(frame);
            wasDark = isDark;
        }
        // Each cycle: half a second lit, a second fading out, a second fading back in.
        Assert.Equal(3, dark.Count);
        // Half a second of delay and one of fading are 90 frames.
        Assert.Equal(90, dark[0]);
        // A cycle of 2.5 s is 150 frames; up to three more are accepted between one dark moment
        // and the next.
        Assert.InRange(dark[1] - dark[0], 150, 153);

        v.Destroy();
        byHand.Destroy();
        // Longer than a whole cycle, so a loop that survived its view would show up in the count.
        host.Step(3f);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void A_cancelled_sequence_plays_nothing_more_and_never_ends()
    {
        var host = new HeadlessHost();
        var v = Attached(host, "v");
        bool ended = false;
        TweenSequence s = null!;
        host.RunOnGameThread(() => s = v.TweenLocalX(100, 0.2f).Then(() => v.TweenLocalX(-100, 0.2f)).OnComplete(() => ended = true));
        // Past the first 0.2 s tween and into the second, so the cancel lands in mid-movement with
        // the completion still to come.
        host.Step(0.25f);
        s.Cancel();
        float at = v.LocalX;
        host.Step(1f);

        Assert.Equal(at, v.LocalX);
        Assert.False(ended);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_sequence_after_a_tween_already_ended_goes_on_at_the_next_frame_and_is_built_in_one_go()
    {
        var host = new HeadlessHost();
        var v = Attached(host, "v");
        Tween first = null!;
        host.RunOnGameThread(() => first = v.TweenLocalX(50, 0.1f));
        host.Step(0.2f);
        Assert.True(first.IsComplete);

        TweenSequence s = null!;
        // The first tween completed before Then is called, so the sequence can't rely on a
        // completion still to come.
        host.RunOnGameThread(() => s = first.Then(() => v.TweenLocalX(0, 0.1f)));
        host.Step(0.25f);

        Assert.Equal(0, v.LocalX, 3);
        Assert.True(s.IsComplete);
        // A sequence that has completed takes no more steps, and a loop count of zero is refused.
        Assert.Throws<InvalidOperationException>(() => s.Then(() => v.TweenLocalX(9, 0.1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => v.TweenLocalX(1, 0.1f).Loop(0));
    }
}
