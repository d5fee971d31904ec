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
    /// <summary>What the frames handed to the renderer, when they draw.</summary>
    public SpriteCounter Counter { get; } = new();
    readonly RedrawGate gate = new();

    /// <summary>
    /// One frame as the window runs it: the engine's frame, then, when what it shows changed (or
    /// always, for a case that draws every frame), the renderer's walk into the counting sink.
    /// </summary>
    protected void Frame(GameHost host, ViewWalker walker, bool drawAlways = false)
    {
        host.Frame(HeadlessHost.FrameSeconds);
        if (drawAlways) host.TakeRedraw();
        else if (!gate.ShouldDraw(host)) return;
        Counter.BeginFrame();
        walker.Walk(host, Counter);
        Counter.EndFrame();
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

/// <summary>Frames of the main screen at rest: nothing moves, nothing is tapped, so nothing is drawn.</summary>
sealed class SteadyFrames : FrameCase
{
    readonly MainScreen screen;
    readonly ViewWalker walker = new();
    public SteadyFrames(MainScreen screen) => this.screen = screen;
    public override string Name => "main screen, at rest";

    public override long Run(int batch)
    {
        if (screen.Host.Tweens.Count != 0) throw new InvalidOperationException("a tween still runs on the resting main screen");
        for (int i = 0; i < batch; i++) Frame(screen.Host, walker);
        return batch;
    }
}

/// <summary>Frames of the main screen drawn every time: what issuing the whole screen costs.</summary>
sealed class DrawnFrames : FrameCase
{
    readonly MainScreen screen;
    readonly ViewWalker walker = new();
    readonly Action show;
    readonly string name;

    public DrawnFrames(MainScreen screen, string name, Action show = null)
    {
        this.screen = screen;
        this.name = name;
        this.show = show;
    }

    public override string Name => name;

    public override long Run(int batch)
    {
        show?.Invoke();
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
    public View LastHit;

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
        View hit = null;
        for (int i = 0; i < batch; i++) hit = input.HitTest(point);
        LastHit = hit;
        return batch;
    }
}
