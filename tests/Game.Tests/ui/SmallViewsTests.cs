/*
 * Tests small behaviours that a view can carry, along with the play button's long press and the
 * debug overlay. Alone puts one behaviour on a bare view in a headless host, while the tests that
 * need the real machine page or overlay build a MachineFixture. Time moves only through Step, so a
 * hold or an animation is checked by stepping a known number of seconds and reading the state.
 * Down and Up press and release at the canvas centre, where the view made by Alone lies.
 */
using System.Numerics;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.SlotMachine;

namespace Yumlira.Game.Tests.Ui;

/// <summary>The small view behaviours: long press, looping animations, safe area, frame-time overlay, log console.</summary>
public class SmallViewsTests
{
    /// <summary>
    /// The view is completed before it joins the tree, which happens on the game thread, and one
    /// frame is then stepped so that the behaviour is running when the test gets it. A long press
    /// trigger also gets a Button beside it. The animation tests allow a small tolerance, as that
    /// first frame may already have moved them.
    /// </summary>
    static (HeadlessHost host, View view) Alone<T>(T behaviour, float w = 200, float h = 200) where T : Behaviour
    {
        var host = new HeadlessHost();
        var view = new View("thing");
        view.Add(new Image());
        view.Size(w, h);
        if (behaviour is LongPressEventTrigger) view.Add(new Button());
        view.Add(behaviour);
        host.RunOnGameThread(() => view.SetParent(host.Root));
        host.Step();
        return (host, view);
    }

    static void Down(HeadlessHost host) { var s = host.CanvasToScreen(Vector2.Zero); host.Input.PointerDown(s.X, s.Y); }
    static void Up(HeadlessHost host) { var s = host.CanvasToScreen(Vector2.Zero); host.Input.PointerUp(s.X, s.Y); }

    [Fact]
    public void A_long_press_fires_once_past_the_threshold_and_again_only_after_a_new_full_press()
    {
        var trigger = new LongPressEventTrigger();
        int fired = 0;
        trigger.onLongPress += () => fired++;
        var (host, _) = Alone(trigger);

        Down(host);
        // The threshold lies between the two checks: nothing at 0.9 s, one firing by 1.1 s. The 2
        // s that follow show that a continued hold does not fire again.
        host.Step(0.9f);
        Assert.Equal(0, fired);
        host.Step(0.2f);
        Assert.Equal(1, fired);
        host.Step(2f);
        Assert.Equal(1, fired);
        Up(host);
        host.Step();

        // The second press has to last its full time too: at 0.9 s the count is still 1, so no
        // time is carried over from the first.
        Down(host);
        host.Step(0.9f);
        Assert.Equal(1, fired);
        host.Step(0.2f);
        Assert.Equal(2, fired);
        Up(host);
    }

    [Fact]
    public void Leaving_the_element_or_letting_go_before_the_threshold_cancels_the_long_press()
    {
        var trigger = new LongPressEventTrigger();
        int fired = 0;
        trigger.onLongPress += () => fired++;
        var (host, _) = Alone(trigger);

        Down(host);
        host.Step(0.5f);
        // The view is 200 by 200 around the centre and reaches 100 units out, so (500, 500) is
        // well outside it.
        var away = host.CanvasToScreen(new Vector2(500, 500));
        host.Input.PointerMove(away.X, away.Y);
        // 0.5 s and 1 s add up to more than the threshold, so a trigger that kept counting after
        // the pointer left would fire here.
        host.Step(1f);
        Assert.Equal(0, fired);
        Up(host);

        Down(host);
        host.Step(0.5f);
        Up(host);
        host.Step(1f);
        Assert.Equal(0, fired);
    }

    /// <summary>
    /// Press, hold and release must cost one spin in all: a single request, and energy down from 3
    /// to 2. Neither the start of autoplay nor the release may send a second one.
    /// </summary>
    [Fact]
    public void Holding_the_play_button_starts_autoplay_once()
    {
        var f = new MachineFixture(energy: 3);
        f.Web.Hold = true;
        // The press is aimed at the middle of the button, worked out in canvas units and then
        // turned into screen coordinates, which is what the pointer input takes.
        var play = f.Host.Find("main/pages/machineslot/body/content/play").WorldRect();
        var s = f.Host.CanvasToScreen(new Vector2(play.X + play.Width / 2, play.Y + play.Height / 2));
        f.Host.Input.PointerDown(s.X, s.Y);
        f.Host.Step(1.2f);
        Assert.True(f.Machine.autoPlay);
        Assert.True(f.Machine.longPlayButton.ActiveSelf);
        f.Host.Input.PointerUp(s.X, s.Y);
        f.Host.Step();
        Assert.Single(f.Web.To("/slotmachineplay"));
        Assert.Equal(2, AppData.playerEnergy);
    }

    /// <summary>Enter on the ringed play button spins; held on (its repeats 30 ms apart, with a gap after <paramref name="gapAfter"/> repeats), it starts autoplay past the threshold.</summary>
    [Theory]
    [InlineData(50, 0, true)]      // 1.5 s of repeats without a break
    [InlineData(50, 20, false)]    // let go after 0.6 s and held again: neither hold is long enough
    public void Enter_held_on_the_ringed_play_button_starts_autoplay_like_a_long_press(int repeats, int gapAfter, bool autoplay)
    {
        var f = new MachineFixture(energy: 3);
        f.Web.Hold = true;
        var play = f.Host.Find("main/pages/machineslot/body/content/play").Get<Button>()!;
        f.Host.Input.Keyboard.FocusOn(play);
        // This first press already spins, which is why one request is expected before the repeats
        // begin.
        f.Host.Press(Key.Enter);
        Assert.Single(f.Web.To("/slotmachineplay"));
        for (int i = 1; i <= repeats; i++)
        {
            f.Host.Input.KeyHeld(Key.Enter);
            // A step of 0.5 s with no repeat counts as letting go. With a gap after 20, the 30
            // repeats left add 0.9 s, still short of the threshold; with a gap of 0 the condition
            // is never met, as i starts at 1.
            f.Host.Step(i == gapAfter ? 0.5f : 0.03f);
        }
        Assert.Equal(autoplay, f.Machine.autoPlay);
        Assert.Equal(autoplay, f.Machine.longPlayButton.ActiveSelf);
        Assert.Single(f.Web.To("/slotmachineplay"));   // a held key never presses again
    }

    [Fact]
    public void Autoplay_started_from_the_keyboard_stops_with_enter_the_ring_following_play_and_stop()
    {
        var f = new MachineFixture(energy: 3);
        f.Web.Hold = true;
        var play = f.Host.Find("main/pages/machineslot/body/content/play").Get<Button>()!;
        f.Host.Input.Keyboard.FocusOn(play);
        f.Host.Press(Key.Enter);
        for (int i = 0; i < 50; i++) { f.Host.Input.KeyHeld(Key.Enter); f.Host.Step(0.03f); }
        Assert.True(f.Machine.autoPlay);
        // Once autoplay runs, the ring has moved to the stop button, so the next Enter acts on
        // that one and not on play.
        Assert.Equal(f.Machine.longPlayButton, ((Behaviour)f.Host.Input.Keyboard.Focused!).View);

        f.Host.Step(0.5f);   // the key let go, then pressed again
        f.Host.Press(Key.Enter);
        Assert.False(f.Machine.autoPlay);
        Assert.Equal(play, f.Host.Input.Keyboard.Focused);
    }

    /// <summary>
    /// One second out and one second back: opacity is about 0.5 after 0.5 s, 0 after 1 s, 1 after 2
    /// s and 0 again after 3 s.
    /// </summary>
    [Fact]
    public void With_no_delay_the_blinking_view_fades_out_at_once_and_cycles_every_two_seconds()
    {
        var (host, view) = Alone(new CycleAlpha { delay = 0 });
        host.Step(0.5f);
        Assert.InRange(view.Opacity, 0.4f, 0.6f);
        host.Step(0.5f);
        Assert.InRange(view.Opacity, 0f, 0.05f);
        host.Step(1f);
        Assert.InRange(view.Opacity, 0.95f, 1f);
        host.Step(1f);
        Assert.InRange(view.Opacity, 0f, 0.05f);
    }

    /// <summary>
    /// Half a cycle takes a second, so the view is smallest after the first step and back at full
    /// size after the second.
    /// </summary>
    [Fact]
    public void A_pulsing_view_breathes_between_95_and_100_percent()
    {
        var (host, view) = Alone(new CycleScale());
        host.Step(1f);
        Assert.Equal(0.95f, view.LocalScale.X, 2);
        host.Step(1f);
        Assert.Equal(1f, view.LocalScale.X, 2);
    }

    [Fact]
    public void A_turning_view_goes_clockwise_by_its_degrees_per_second()
    {
        var (host, view) = Alone(new RotateAround());
        host.Step(1f);
        // With y pointing up a negative angle turns clockwise. The check is to whole degrees,
        // which absorbs the frame already run in Alone.
        Assert.Equal(-20f, view.LocalRotation, 0);
    }

    [Fact]
    public void The_safe_area_fitter_anchors_its_view_to_the_safe_part_of_the_screen()
    {
        var host = new HeadlessHost();
        // The safe part starts 100 up a screen of 2000 and is 1800 high, so the anchors are
        // 100/2000 = 0.05 and 1900/2000 = 0.95; it spans the full width, giving 0 and 1 across.
        host.SetScreen(1000, 2000, new RectF(0, 100, 1000, 1800));
        var view = new View("safe");
        view.Add(new SafeAreaFitter());
        host.RunOnGameThread(() => view.SetParent(host.Root));
        host.Step();
        Assert.Equal(new Vector2(0, 0.05f), view.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), view.AnchorMax);
    }

    [Fact]
    public void F3_shows_the_frame_time_and_the_log_console_newest_first_and_hides_them_again()
    {
        var f = new MachineFixture();
        var overlay = f.Host.Find("main/debug/overlay");
        Assert.False(overlay.ActiveSelf);
        f.Host.RunOnGameThread(() => KeyInput.Press("F3"));
        f.Host.Step(0.5f);
        Assert.True(overlay.ActiveSelf);
        // Logged after the overlay is showing, because the console only gathers lines while it is
        // visible, as the last check confirms.
        DebugLog.Log("first line");
        DebugLog.Warning("second line");
        f.Host.Step();

        var log = overlay.Get<MyLog>()!;
        // Compares just the start, so lines logged earlier may follow these two.
        Assert.StartsWith("\n [Warning] : second line\n [Log] : first line", log.myLog);
        Assert.Contains(Gui.Labels, l => l.Text.EndsWith(" fps)") && l.Text.Contains(" ms ("));
        Assert.Contains(Gui.Labels, l => l.Text == log.myLog);

        f.Host.RunOnGameThread(() => KeyInput.Press("F3"));
        f.Host.Step();
        Assert.False(overlay.ActiveSelf);
        DebugLog.Log("while hidden");
        Assert.DoesNotContain("while hidden", log.myLog);
    }

    /// <summary>
    /// The queue runs from oldest to newest while the text runs the other way, so the stack trace,
    /// queued after its message, is printed above it.
    /// </summary>
    [Fact]
    public void The_log_console_adds_an_exceptions_stack_trace_as_its_own_entry_and_keeps_only_the_newest_entries()
    {
        var log = new MyLog();
        log.HandleLog("boom", "at Kitchen.Oven()", LogKind.Exception);
        Assert.Equal(new[] { "\n [Exception] : boom", "\nat Kitchen.Oven()" }, log.myLogQueue);
        Assert.Equal("\nat Kitchen.Oven()\n [Exception] : boom", log.myLog);

        for (int i = 0; i < MyLog.MaxEntries + 10; i++) log.HandleLog("line " + i, "", LogKind.Log);
        Assert.Equal(MyLog.MaxEntries, log.myLogQueue.Count);
        Assert.Equal("\n [Log] : line 10", log.myLogQueue.Peek());
        Assert.StartsWith("\n [Log] : line " + (MyLog.MaxEntries + 9), log.myLog);
    }
}
