/*
 * Checks when a frame needs drawing and how long the host may wait between steps. The first class
 * reads the host's own flag: Step runs a frame, and TakeRedraw tells whether something was touched
 * and clears the flag, so a flag left from setup has to be taken before a test begins. It also
 * tries FramePacing, which picks the next step's length, and the clocks and waits that run on
 * those steps. The second class asks RedrawGate, which compares how frames look and so turns down
 * touched frames that would show no difference.
 */
using System.Numerics;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Rendering;

/// <summary>A frame is drawn only when something on screen changed; a minimised window ticks slowly with exact clocks.</summary>
public class RedrawTests
{
    /// <summary>
    /// Building the tree is itself a change, so one frame is stepped and its flag taken; the tests
    /// start at rest.
    /// </summary>
    static (HeadlessHost host, View box, Text label) Scene()
    {
        var host = new HeadlessHost();
        var box = new View("box");
        box.Add(new Image());
        host.Root.Add(box);
        var label = new View("label");
        var text = label.Add(new Text { Content = "500" });
        box.Add(label);
        host.Step();
        host.TakeRedraw();
        return (host, box, text);
    }

    /// <summary>Steps a frame and tells whether a window would draw it.</summary>
    static bool FrameDrawn(HeadlessHost host) { host.Step(); return host.TakeRedraw(); }

    /// <summary>
    /// Each change sets a value other than the one Scene left, since setting an equal value draws
    /// nothing. The added child has no graphic and still counts as a change.
    /// </summary>
    public static TheoryData<string, Action<View, Text>> Changes => new()
    {
        { "moved", (v, _) => v.LocalX += 10 },
        { "scaled", (v, _) => v.LocalScale = new Vector3(0.9f, 0.9f, 1) },
        { "faded", (v, _) => v.Opacity = 0.5f },
        { "resized", (v, _) => v.Size(300, 40) },
        { "hidden", (v, _) => v.SetActive(false) },
        { "child added", (v, _) => v.Add(new View("new")) },
        { "destroyed", (v, _) => v.Destroy() },
        { "text changed", (_, t) => t.Content = "510" },
        { "text coloured", (_, t) => t.Color = Rgba.Black },
        { "outline set", (_, t) => t.OutlineWidth = 3 },
        { "picture tinted", (v, _) => v.Get<Image>()!.Color = Rgba.Clear },
        { "picture filled", (v, _) => v.Get<Image>()!.FillAmount = 0.5f },
        { "picture swapped", (v, _) => v.Get<Image>()!.Sprite = new Picture { Name = "coin" } },
        { "graphic switched off", (v, _) => v.Get<Image>()!.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_one_frame_then_rest_draws_none(string what, Action<View, Text> change)
    {
        var (host, box, label) = Scene();
        // Shows that the scene is at rest, so the frame drawn next can be put down to the change.
        Assert.False(FrameDrawn(host));
        change(box, label);
        Assert.True(FrameDrawn(host), what + " must be drawn");
        Assert.False(FrameDrawn(host), what + ": the frame after is at rest");
    }

    [Fact]
    public void Setting_what_is_already_there_draws_nothing()
    {
        var (host, box, label) = Scene();
        // These assignments repeat the values in place, so the setters must compare before they
        // report a change.
        box.LocalX = box.LocalX;
        box.Opacity = 1;
        label.Content = "500";
        label.Color = Rgba.White;
        Assert.False(FrameDrawn(host));
    }

    sealed class Ticker : Behaviour
    {
        public int Ticks;
        public override void Update() => Ticks++;
    }

    [Fact]
    public void Waking_or_putting_to_sleep_a_behaviour_that_draws_nothing_draws_nothing()
    {
        var (host, box, _) = Scene();
        var ticker = box.Add(new Ticker());
        // Adding the ticker may ask for a frame of its own; that one is run and taken here, and
        // gives the first tick.
        host.Step();
        host.TakeRedraw();
        ticker.Enabled = false;
        Assert.False(FrameDrawn(host));
        ticker.Enabled = true;
        Assert.False(FrameDrawn(host));
        // One tick from the frame before it was switched off, none while off, one after it was
        // woken.
        Assert.Equal(2, ticker.Ticks); // it was woken all the same
    }

    [Fact]
    public void A_tween_draws_every_frame_it_moves_and_none_after()
    {
        var (host, box, _) = Scene();
        box.TweenLocalX(200, 0.5f);
        int drawn = 0;
        for (int i = 0; i < 30; i++) if (FrameDrawn(host)) drawn++;
        Assert.Equal(30, drawn);
        // Carries the tween well past its end, whatever rounding left over after 30 frames. The
        // flag this step may set is taken before the check for rest.
        host.Step(0.2f);
        host.TakeRedraw();
        Assert.False(FrameDrawn(host));
    }

    [Fact]
    public void A_press_a_resize_and_an_overlay_label_are_drawn_a_hover_is_not()
    {
        var (host, _, _) = Scene();
        // Moving the pointer with no button down changes nothing on the screen, while a press and
        // its release each ask for a frame.
        host.Input.PointerMove(10, 10);
        Assert.False(FrameDrawn(host));
        host.Input.PointerDown(10, 10);
        Assert.True(FrameDrawn(host));
        host.Input.PointerUp(10, 10);
        Assert.True(FrameDrawn(host));
        host.SetScreen(800, 600);
        Assert.True(FrameDrawn(host));
        Assert.False(FrameDrawn(host));
    }

    sealed class Overlay : Behaviour
    {
        /// <summary>
        /// A plain field, so assigning it tells the host nothing. The change can be noticed only by
        /// comparing the labels OnGui draws in one frame with those of the frame before.
        /// </summary>
        public string Line = "fps 60";
        public override void OnGui() => Gui.DrawLabel(0, 0, 100, 20, Line);
    }

    [Fact]
    public void An_overlay_is_drawn_when_its_labels_change()
    {
        var (host, box, _) = Scene();
        var overlay = box.Add(new Overlay());
        Assert.True(FrameDrawn(host));
        Assert.False(FrameDrawn(host));
        overlay.Line = "fps 59";
        Assert.True(FrameDrawn(host));
        Assert.False(FrameDrawn(host));
    }

    [Fact]
    public void Steps_are_60_a_second_while_busy_20_at_rest_and_4_minimised()
    {
        var pacing = new FramePacing();
        // The first argument says whether the window is minimised.
        Assert.Equal(1 / 60.0, pacing.NextStep(false, drawn: true, touched: true));
        // Touched but not showing (a bar filling by less than a pixel): busy for half a second.
        for (int i = 1; i < FramePacing.FramesBeforeRest; i++) Assert.Equal(1 / 60.0, pacing.NextStep(false, drawn: false, touched: true));
        // The loop used up one call fewer than FramesBeforeRest, so this is the undrawn call that
        // reaches the limit. Being touched no longer keeps the pace up.
        Assert.Equal(1 / 20.0, pacing.NextStep(false, drawn: false, touched: true));
        Assert.Equal(1 / 60.0, pacing.NextStep(false, drawn: true, touched: true)); // the first change: busy again
        // Nothing touched after it (a countdown's once-a-second frame): at rest at once.
        Assert.Equal(1 / 20.0, pacing.NextStep(false, drawn: false, touched: false));
        // Touched and undrawn as in the call that came to rest above, but busy this time: the
        // untouched frame between them ended the old count.
        Assert.Equal(1 / 60.0, pacing.NextStep(false, drawn: false, touched: true));
        // Minimised takes precedence over touched.
        Assert.Equal(0.25, pacing.NextStep(true, drawn: false, touched: true));
    }

    [Fact]
    public void Long_steps_at_rest_keep_the_game_clock_and_its_waits_exact()
    {
        var (host, _, _) = Scene();
        bool waited = false;
        host.RunOnGameThread(() => _ = Wait());
        async Task Wait() { await Tasks.Seconds(2); waited = true; }
        double start = host.Clock.Time;
        // 39 steps of 0.05 s make 1.95 s, just short of the wait; the fortieth reaches two
        // seconds. The clock is compared to four decimals because the steps are passed as floats.
        for (int i = 0; i < 39; i++) host.Frame((float)FramePacing.RestingStepSeconds);
        Assert.Equal(start + 1.95, host.Clock.Time, 4);
        Assert.False(waited);
        host.Frame((float)FramePacing.RestingStepSeconds);
        Assert.True(waited, "the wait ends on the step that reaches two seconds");
    }

    [Fact]
    public void Minimised_the_clock_of_real_time_runs_exactly_and_game_time_waits_stand_still()
    {
        var (host, _, _) = Scene();
        bool waited = false;
        host.RunOnGameThread(() => _ = Wait());
        async Task Wait() { await Tasks.Seconds(2); waited = true; }
        // Uses up one second of the two-second wait before the pause, so the rest of the wait has
        // to survive it.
        host.Step(1f);
        double gameTime = host.Clock.Time, realTime = host.Clock.RealtimeSinceStartup;

        host.SetPaused(true);
        // 40 steps of 0.25 s.
        for (int i = 0; i < 40; i++) host.Frame((float)FramePacing.MinimisedStepSeconds); // ten seconds minimised
        Assert.Equal(realTime + 10, host.Clock.RealtimeSinceStartup, 4);
        // Compared without a tolerance: paused frames must add nothing at all to game time.
        Assert.Equal(gameTime, host.Clock.Time);
        Assert.False(waited, "game time stands still while minimised");

        host.SetPaused(false);
        // Game time since the wait was asked for is now 1.99 s less one frame. The two frames
        // below bring it to 1.99 s plus one frame, past the two seconds.
        host.Step(0.99f - HeadlessHost.FrameSeconds);
        Assert.False(waited);
        host.Step(2 * HeadlessHost.FrameSeconds);
        Assert.True(waited, "the wait ends two seconds of game time after it began");
    }
}

/// <summary>A frame touched but looking the same as the last one drawn is not drawn.</summary>
public class RedrawGateTests
{
    [Fact]
    public void Changes_off_the_screen_or_under_a_pixel_draw_nothing_a_pixel_more_draws()
    {
        // The view "away" is centred two canvas widths to the right, so its label is off the
        // screen until it slides in.
        var host = new HeadlessHost(720, 1080);
        float w = host.CanvasWidth;
        var bar = new View("bar").Size(400, 40);
        host.Root.Add(bar);
        var fill = bar.Add(new Image { FillAmount = 0.4f });
        var away = new View("away").Size(100, 100).At(w * 2, 0);
        host.Root.Add(away);
        var label = away.Add(new Text { Content = "9:59" });
        var gate = new RedrawGate();
        bool Drawn() { host.Step(); return gate.ShouldDraw(host); }

        Assert.True(Drawn()); // the first frame
        Assert.False(Drawn());
        label.Content = "9:58"; // a countdown on a page slid away
        Assert.False(Drawn());
        // On a bar 400 wide this adds 0.04 canvas units; the 0.42 below adds 8.
        fill.FillAmount = 0.4001f; // a bar filling by less than a pixel
        Assert.False(Drawn());
        fill.FillAmount = 0.42f; // by several
        Assert.True(Drawn());
        away.LocalX = 0; // the page slides in
        Assert.True(Drawn());
        label.Content = "9:57";
        Assert.True(Drawn());
        Assert.False(Drawn());
        // Nothing has changed since the last frame drawn, so the next true comes from Force alone.
        gate.Force(); // the window was uncovered
        Assert.True(Drawn());
        // Four frames were refused above, but the two in which nothing was touched are not
        // counted.
        Assert.Equal(2, gate.Unchanged); // the countdown away and the sub-pixel fill
    }
}
