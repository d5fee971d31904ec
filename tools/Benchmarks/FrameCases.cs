using System.Numerics;
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Tools.Benchmarks;

/// <summary>One measured thing: <see cref="Run"/> does a batch and says how many operations it was.</summary>
abstract class FrameCase
{
    public abstract string Name { get; }
    public virtual string Unit => "frame";
    public abstract long Run(int batch);

    /// <summary>
    /// Puts the shared screen in the state this case measures (the cases before it may have left
    /// cards shown, another page on screen, the energy elsewhere). The sampler calls it before
    /// every batch, outside the timing.
    /// </summary>
    public virtual void Prepare() { }

    /// <summary>What the frames handed to the renderer, when they draw.</summary>
    public SpriteCounter Counter { get; } = new();
    /// <summary>Frames in which something was touched, so the gate took the fingerprint of what shows (drawn or not).</summary>
    public long Touched { get; private set; }
    readonly RedrawGate gate = new();

    /// <summary>
    /// One frame as the window runs it: the engine's frame, then, when what it shows changed (or
    /// always, for a case that draws every frame), what the renderer is handed into the counting
    /// sink: the walk the gate took, or for a case drawn every frame, a walk of its own.
    /// </summary>
    protected void Frame(GameHost host, ViewWalker walker, bool drawAlways = false)
    {
        host.Frame(HeadlessHost.FrameSeconds);
        RecordedWalk? walk = null;
        if (drawAlways) host.TakeRedraw();
        else
        {
            long unchanged = gate.Unchanged;
            bool draw = gate.ShouldDraw(host);
            if (draw || gate.Unchanged != unchanged) Touched++;
            if (!draw) return;
            walk = gate.TakeWalk();
        }
        Counter.BeginFrame();
        if (walk != null) walk.Replay(Counter);
        else walker.Walk(host, Counter);
        Counter.EndFrame();
    }

    /// <summary>
    /// A frame through this case's gate that is not counted: the gate takes in what the preparation
    /// and the other cases changed on the shared screen, so the batch measures only its own frames.
    /// </summary>
    protected void CatchUp(GameHost host)
    {
        host.Frame(HeadlessHost.FrameSeconds);
        gate.ShouldDraw(host);
    }
}

/// <summary>Frames of a host with nothing built: the floor every other figure is held against.</summary>
sealed class EmptyFrames : FrameCase
{
    readonly HeadlessHost host;
    public EmptyFrames(HeadlessHost host) => this.host = host;
    public override string Name => "empty host";

    public override long Run(int batch)
    {
        for (int i = 0; i < batch; i++) host.Frame(HeadlessHost.FrameSeconds);
        return batch;
    }
}

/// <summary>
/// Frames of the main screen truly at rest: the gauge full (no countdown text to rewrite), no
/// card page shown, nothing moving or tapped. Nothing should be touched, so nothing is looked at
/// or drawn. The batches run hours of game time, and even with a full gauge the machine asks for
/// the player again every ten minutes (a reply that rebuilds the pages): as the server's answer
/// would, each ten minutes start again when they run out, so no refresh falls due.
/// </summary>
sealed class SteadyFrames : FrameCase
{
    readonly MainScreen screen;
    readonly Action rest;
    readonly ViewWalker walker = new();
    readonly Yumlira.Game.MachineSlotController machine;

    public SteadyFrames(MainScreen screen, Action rest)
    {
        this.screen = screen;
        this.rest = rest;
        machine = Yumlira.Game.MachineSlotController.current ?? throw new InvalidOperationException("the main screen has no slot machine");
    }

    public override string Name => "main screen, at rest";
    public long FramesRun { get; private set; }

    public override void Prepare()
    {
        rest();
        Energy.Fill(screen);
        CatchUp(screen.Host);
        if (screen.Host.Tweens.Count != 0) throw new InvalidOperationException("a tween still runs on the resting main screen");
    }

    public override long Run(int batch)
    {
        for (int i = 0; i < batch; i++)
        {
            // Before the frame: the machine asks as soon as its countdown passes zero.
            if (machine.nextEnergyIn < 1) machine.nextEnergyIn += 600;
            Frame(screen.Host, walker);
        }
        FramesRun += batch;
        return batch;
    }
}

/// <summary>
/// Frames of the slot machine's page at rest with the gauge not full: the countdown to the next
/// energy point rewrites its text once a second, and that frame must be looked at and drawn. The
/// point never comes: as a server reply would, a new ten minutes start when the countdown ends.
/// </summary>
sealed class CountdownFrames : FrameCase
{
    readonly MainScreen screen;
    readonly Action rest;
    readonly ViewWalker walker = new();
    readonly Yumlira.Game.MachineSlotController machine;

    public CountdownFrames(MainScreen screen, Action rest)
    {
        this.screen = screen;
        this.rest = rest;
        machine = Yumlira.Game.MachineSlotController.current ?? throw new InvalidOperationException("the main screen has no slot machine");
    }

    public override string Name => "machine page, countdown";
    public long FramesRun { get; private set; }

    public override void Prepare()
    {
        rest();
        screen.Show("machineslot");
        Energy.Below(screen);
        CatchUp(screen.Host);
    }

    public override long Run(int batch)
    {
        for (int i = 0; i < batch; i++)
        {
            Frame(screen.Host, walker);
            if (machine.nextEnergyIn < 0) machine.nextEnergyIn += 600;
        }
        FramesRun += batch;
        return batch;
    }
}

/// <summary>The player's energy as the cases need it: a full gauge, or twelve points with the countdown to the next one running.</summary>
static class Energy
{
    public static void Fill(MainScreen screen)
    {
        screen.Host.MakeCurrent();   // the empty host's frames ran last: the player is the main screen's
        Yumlira.Game.AppData.playerEnergy = Yumlira.Game.MachineSlotController.FullEnergy;
    }

    public static void Below(MainScreen screen)
    {
        screen.Host.MakeCurrent();
        Yumlira.Game.AppData.playerEnergy = 12;
        var machine = Yumlira.Game.MachineSlotController.current;
        if (machine.nextEnergyIn <= 0) machine.nextEnergyIn = 600;
    }
}

/// <summary>Frames of the main screen drawn every time: what issuing the whole screen costs.</summary>
sealed class DrawnFrames : FrameCase
{
    readonly MainScreen screen;
    readonly ViewWalker walker = new();
    readonly Action? show;
    readonly string name;

    public DrawnFrames(MainScreen screen, string name, Action? show = null)
    {
        this.screen = screen;
        this.name = name;
        this.show = show;
    }

    public override string Name => name;

    public override void Prepare() => show?.Invoke();

    public override long Run(int batch)
    {
        for (int i = 0; i < batch; i++) Frame(screen.Host, walker, drawAlways: true);
        return batch;
    }
}

/// <summary>
/// Whole tab slides, back and forth between two tabs: the frame that routes the tap, then every
/// frame until the pages and the tab icons have stopped.
/// </summary>
sealed class SlideFrames : FrameCase
{
    readonly MainScreen screen;
    readonly Vector2[] tabs;
    readonly ViewWalker walker = new();
    int next;

    public SlideFrames(MainScreen screen, string fromTab, string toTab)
    {
        this.screen = screen;
        tabs = new[] { screen.TabCentre(toTab), screen.TabCentre(fromTab) };
        FramesPerSlide = MeasureSlideLength();
    }

    public override string Name => "main screen, tab slide";
    public int FramesPerSlide { get; }

    public override long Run(int batch)
    {
        var host = screen.Host;
        for (int s = 0; s < batch; s++)
        {
            QueueNextTap();
            for (int i = 0; i < FramesPerSlide; i++) Frame(host, walker);
        }
        if (host.Tweens.Count != 0) throw new InvalidOperationException("a slide outlasted its measured length");
        return (long)batch * FramesPerSlide;
    }

    /// <summary>Taps the other tab of the pair; the next frame routes the tap and starts the slide.</summary>
    public void QueueNextTap()
    {
        screen.QueueTap(tabs[next]);
        next ^= 1;
    }

    /// <summary>One slide stepped frame by frame until no tween runs; it also leaves the pages where a slide ends.</summary>
    int MeasureSlideLength()
    {
        var host = screen.Host;
        host.MakeCurrent();
        int tab = Yumlira.Game.AppData.currentTab;
        QueueNextTap();
        int frames = 0;
        do { host.Frame(HeadlessHost.FrameSeconds); frames++; } while (host.Tweens.Count > 0 && frames < 600);
        if (frames < 2 || frames >= 600 || Yumlira.Game.AppData.currentTab == tab)
            throw new InvalidOperationException("the tap on the tab did not slide the pages (" + frames + " frames)");
        return frames;
    }
}

/// <summary>Hit tests at the centre of a tab button, through the whole tree as a tap does.</summary>
sealed class TabHitTests : FrameCase
{
    readonly MainScreen screen;
    readonly Vector2 point;
    public View? LastHit;

    public TabHitTests(MainScreen screen, string tab)
    {
        this.screen = screen;
        point = screen.TabCentre(tab);
        var target = screen.Host.Find(screen.TabPath(tab));
        var hit = screen.Host.Input.HitTest(point);
        bool onTab = false;
        for (var v = hit; v != null; v = v.Parent) onTab |= v == target;
        if (!onTab) throw new InvalidOperationException("the hit test at the " + tab + " tab found " + (hit?.Path ?? "nothing"));
    }

    public override string Name => "hit test at a tab";
    public override string Unit => "test";

    public override long Run(int batch)
    {
        var input = screen.Host.Input;
        View? hit = null;
        for (int i = 0; i < batch; i++) hit = input.HitTest(point);
        LastHit = hit;
        return batch;
    }
}
