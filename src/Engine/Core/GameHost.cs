using System.Numerics;

namespace Yumlira.Engine;

/// <summary>
/// Runs the game: owns the view tree, the clock, waits, tweens and input, and calls the
/// behaviours' lifecycle in a fixed order each frame. The desktop window and the headless test
/// host both drive one of these.
/// </summary>
public class GameHost
{
    /// <summary>The host of the game session in force (see <see cref="GameSession"/>), or null where no game runs.</summary>
    public static GameHost? Current => GameSession.Current?.Host;

    readonly List<Behaviour> updaters = new(), guiPass = new(), live = new(), pendingStart = new();
    readonly List<View> destroyQueue = new();
    readonly HashSet<LayoutGroup> dirtyLayouts = new();
    readonly Dictionary<int, Action<GameHost>> scenes = new();
    LayoutGroup? arranging;

    public GameHost()
    {
        Session = new GameSession(this);
        Session.Enter();
        Clock = new GameClock();
        Scheduler = new FrameScheduler(Clock);
        Tweens = new TweenRunner();
        Input = new InputRouter(this);
        Context = new FrameSynchronizationContext();
        Root = new View("canvas");
        Root.SetHostAsRoot(this);
        Scaler = Root.Add(new CanvasScaler());
        OnActiveChanged(Root, true);
        SetScreen(ScreenWidth, ScreenHeight);
    }

    /// <summary>This game's session: its services, its random numbers, its log, the game's own state.</summary>
    public GameSession Session { get; }
    public View Root { get; }
    public CanvasScaler Scaler { get; }
    public GameClock Clock { get; }
    public FrameScheduler Scheduler { get; }
    /// <summary>Texts whose <see cref="Text.GlyphsAhead"/> a window has yet to make (a headless host leaves them).</summary>
    public Queue<Text> TextsToWarm { get; } = new();
    public TweenRunner Tweens { get; }
    public InputRouter Input { get; }
    public FrameSynchronizationContext Context { get; }
    public bool IsPaused { get; private set; }
    public int CurrentScene { get; private set; } = -1;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float CanvasScale { get; private set; } = 1;
    public float CanvasWidth => Root.Width;
    public float CanvasHeight => Root.Height;
    public int LiveBehaviours => live.Count;

    /// <summary>The window in pixels (what <see cref="Screen"/> reads for this game).</summary>
    public int ScreenWidth { get; private set; } = 720;
    public int ScreenHeight { get; private set; } = 1080;
    /// <summary>Safe area in pixels, origin bottom-left, as phones report it.</summary>
    public RectF SafeArea { get; private set; } = new(0, 0, 720, 1080);
    /// <summary>The overlay labels of the GUI pass (what <see cref="Gui"/> issues for this game).</summary>
    public GuiPass Gui { get; } = new();

    // ----- screen and canvas ---------------------------------------------------------------

    public void SetScreen(int width, int height) => SetScreen(width, height, new RectF(0, 0, width, height));

    public void SetScreen(int width, int height, RectF safeArea)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        SafeArea = safeArea;
        RequestRedraw();
        RefreshCanvas();
    }

    /// <summary>
    /// Raised on the game thread when the canvas takes a new size (a window resize, a new match
    /// setting), before the next frame lays out and draws: views that keep a canvas size follow it.
    /// Stretched views need nothing, they follow their parents.
    /// </summary>
    public event Action? CanvasResized;

    /// <summary>Re-applies the canvas scaler (after its match setting changed, for instance).</summary>
    public void RefreshCanvas()
    {
        CanvasScale = Scaler.ScaleFor(ScreenWidth, ScreenHeight);
        var size = new Vector2(ScreenWidth / CanvasScale, ScreenHeight / CanvasScale);
        bool resized = size != Root.SizeDelta;
        Root.SizeDelta = size;
        MarkAllLayoutsDirty(Root);
        if (resized && CanvasResized != null) RunOnGameThread(CanvasResized);
    }

    // Screen pixels have their origin at the top-left, y down; the canvas at its centre, y up.

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new(screen.X / CanvasScale - CanvasWidth / 2, CanvasHeight / 2 - screen.Y / CanvasScale);

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new((canvas.X + CanvasWidth / 2) * CanvasScale, (CanvasHeight / 2 - canvas.Y) * CanvasScale);

    /// <summary>A canvas rectangle in screen pixels: (X, Y) is its top-left corner there.</summary>
    public RectF CanvasRectToScreen(RectF canvas)
    {
        var topLeft = CanvasToScreen(new Vector2(canvas.X, canvas.Top));
        return new RectF(topLeft.X, topLeft.Y, canvas.Width * CanvasScale, canvas.Height * CanvasScale);
    }

    // ----- taps ----------------------------------------------------------------------------------

    /// <summary>
    /// A press and release at the centre of the view, through the real input routing, as a finger
    /// would; they are handled in the next frame. The test driver and the window's scripted taps use it.
    /// </summary>
    public void Tap(View view)
    {
        FlushLayout();
        var r = view.WorldRect();
        TapCanvas(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>A press and release at a canvas point (y up, origin at the centre).</summary>
    public void TapCanvas(Vector2 canvas)
    {
        var s = CanvasToScreen(canvas);
        Input.PointerDown(s.X, s.Y);
        Input.PointerUp(s.X, s.Y);
    }

    /// <summary>Raised before any button's own click is handled (the tap sound listens here).</summary>
    public event Action<Button>? ButtonClicked;

    internal void OnButtonClicked(Button button)
    {
        // A listener that fails (a sound device gone) must not cost the button its click.
        try { ButtonClicked?.Invoke(button); }
        catch (Exception e) { DebugLog.Exception(e); }
    }

    // ----- scenes ----------------------------------------------------------------------------

    public void RegisterScene(int index, Action<GameHost> build) => scenes[index] = build;

    /// <summary>
    /// Replaces everything under the canvas with the scene registered at this index. Throws when the
    /// platform services are not all installed: a host that left one out stops here, at start-up.
    /// </summary>
    public void LoadScene(int index)
    {
        Session.Services.RequireInstalled();
        if (!scenes.TryGetValue(index, out var build)) { DebugLog.Error("no scene " + index); return; }
        foreach (var c in Root.Children.ToArray()) c.DestroyNow();
        CurrentScene = index;
        RunOnGameThread(() => build(this));
    }

    // ----- the frame ---------------------------------------------------------------------------

    /// <summary>
    /// Puts this host's session in force for the calling code and the async work it starts: for
    /// code that got its game back from an async method, whose flow kept the session to itself.
    /// </summary>
    public void MakeCurrent() => Session.Enter();

    /// <summary>
    /// Runs game code with this host's session, clock and synchronization context in force. The
    /// session stays in force afterwards for the code that called (as for the code that made the
    /// host), so a test reads the game it just stepped.
    /// </summary>
    public void RunOnGameThread(Action action)
    {
        var previous = SynchronizationContext.Current;
        Session.Enter();
        var before = Session.EnterThread();
        SynchronizationContext.SetSynchronizationContext(Context);
        try { action(); }
        catch (Exception e) { DebugLog.Exception(e); }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            GameSession.LeaveThread(before);
        }
    }

    /// <summary>One frame of the game: input, starts, updates, waits, tweens, destroys, layout, overlays.</summary>
    public void Frame(float seconds)
    {
        frameSeconds = seconds;
        RunOnGameThread(runFrame ??= RunFrame);
    }

    // One delegate for every frame, so a frame allocates nothing.
    float frameSeconds;
    Action? runFrame;

    void RunFrame()
    {
        Clock.Advance(frameSeconds);
        Input.Process();
        RunStarts();
        for (int i = 0; i < updaters.Count; i++)
        {
            var b = updaters[i];
            int count = updaters.Count;
            if (b.IsEnabledState) CallEachFrame(b, false);
            // One that left the list in its update (disabled itself, say) moved the rest down a place: the next is at i now.
            if (updaters.Count < count && i < updaters.Count && updaters[i] != b) i--;
        }
        RunStarts();
        Scheduler.Tick();
        Context.Drain(DebugLog.Exception);
        Tweens.Step(Clock.DeltaTime, DebugLog.Exception);
        FlushDestroyed();
        RunLayouts();
        Gui.Begin();
        for (int i = 0; i < guiPass.Count; i++)
        {
            var b = guiPass[i];
            int count = guiPass.Count;
            if (b.IsEnabledState) CallEachFrame(b, true);
            if (guiPass.Count < count && i < guiPass.Count && guiPass[i] != b) i--;
        }
        if (Gui.End()) RequestRedraw();
    }

    // ----- drawing only what changed ---------------------------------------------------------------

    bool redrawRequested = true;
    long changes;

    /// <summary>
    /// Something on screen looks different: the next frame is drawn. The views' and graphics'
    /// setters, input, resizes and the overlay pass call it (see <see cref="View.MarkChanged"/>).
    /// </summary>
    public void RequestRedraw()
    {
        redrawRequested = true;
        changes++;
    }

    /// <summary>
    /// How many times something on screen was touched so far. Code that follows where views are
    /// each frame (a marker over a scrolled column) compares it with the count it last looked at,
    /// and skips the frames in which nothing moved: at rest it then reads no position at all.
    /// </summary>
    public long Changes => changes;

    /// <summary>
    /// Whether a window must draw the frame just run: true when anything was touched since it last
    /// drew. Taking the answer clears it, so ask once a frame, just before drawing. A tween or a
    /// task that moves something touches it; one that changes nothing draws nothing.
    /// </summary>
    public bool TakeRedraw()
    {
        bool draw = redrawRequested;
        redrawRequested = false;
        return draw;
    }

    /// <summary>
    /// Seconds the next frame can wait with nothing falling due: zero while anything runs or
    /// waits for frames (a tween, posted work, a start, a layout, a destroy, a condition, an overlay
    /// pass, a behaviour that updates every frame), else the soonest timed wait or the soonest of the
    /// updating behaviours' own <see cref="Behaviour.RestSeconds"/> (infinity when none has any).
    /// Input, posted work and screen changes coming during the rest are the window's to wake for.
    /// </summary>
    public double RestSeconds()
    {
        if (Tweens.Count > 0 || Context.Pending > 0 || pendingStart.Count > 0 || destroyQueue.Count > 0 || dirtyLayouts.Count > 0 || guiPass.Count > 0)
            return 0;
        double rest = Scheduler.RestSeconds();
        for (int i = 0; i < updaters.Count && rest > 0; i++)
        {
            var b = updaters[i];
            if (b.IsEnabledState) rest = Math.Min(rest, Math.Max(0, b.RestSeconds));
        }
        // Game seconds run at the time scale; the window sleeps in its own.
        float scale = Clock.TimeScale;
        return scale > 0 && scale != 1 ? rest / scale : rest;
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Clock.Paused = paused;
        Broadcast(b => b.OnApplicationPause(paused));
    }

    public void SetFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));

    void Broadcast(Action<Behaviour> call) => RunOnGameThread(() =>
    {
        foreach (var b in live.ToArray()) if (b.IsEnabledState) SafeCall(b, () => call(b));
    });

    void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.Started || b.Destroyed || !b.IsEnabledState) continue;
            b.Started = true;
            SafeCall(b, b.Start);
        }
        pendingStart.Clear();
    }

    void FlushDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        var batch = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var v in batch) v.DestroyNow();
    }

    void RunLayouts()
    {
        for (int pass = 0; pass < 4 && dirtyLayouts.Count > 0; pass++)
        {
            // Deepest first, so a list that grows to fit its children is sized before its parent places it.
            var batch = dirtyLayouts.OrderByDescending(l => Depth(l.View)).ToArray();
            dirtyLayouts.Clear();
            foreach (var l in batch)
            {
                if (!l.IsActiveAndEnabled) continue;
                arranging = l;
                try { l.Run(); } catch (Exception e) { DebugLog.Exception(e); }
                arranging = null;
            }
        }
    }

    /// <summary>Runs any pending layout now (tests and screenshots read positions right after building).</summary>
    public void FlushLayout() => RunLayouts();

    static int Depth(View? v) { int d = 0; for (; v != null; v = v.Parent) d++; return d; }

    // ----- behaviour bookkeeping ---------------------------------------------------------------------

    /// <summary>Update or OnGui called directly: a method group handed to SafeCall would allocate a delegate per behaviour per frame.</summary>
    static void CallEachFrame(Behaviour b, bool gui)
    {
        try
        {
            if (gui) b.OnGui();
            else b.Update();
        }
        catch (Exception e) { DebugLog.Exception(e); }
    }

    internal void SafeCall(Behaviour b, Action call)
    {
        try { call(); }
        catch (Exception e) { DebugLog.Exception(e); }
    }

    internal void QueueDestroy(View v) => destroyQueue.Add(v);

    internal void MarkLayoutDirty(LayoutGroup l)
    {
        if (l != arranging) dirtyLayouts.Add(l);
    }

    void MarkAllLayoutsDirty(View v)
    {
        foreach (var b in v.Behaviours) if (b is LayoutGroup l) dirtyLayouts.Add(l);
        foreach (var c in v.Children) MarkAllLayoutsDirty(c);
    }

    internal void OnActiveChanged(View v, bool active)
    {
        if (active) Activate(v); else Deactivate(v, true);
    }

    void Activate(View v)
    {
        if (!v.ActiveSelf || v.IsDestroyed) return;
        foreach (var b in v.Behaviours.ToArray()) OnBehaviourAdded(b);
        foreach (var c in v.Children.ToArray()) Activate(c);
    }

    void Deactivate(View v, bool top)
    {
        // Below the view that went inactive, an inactive child was already disabled.
        if (!top && !v.ActiveSelf) return;
        foreach (var b in v.Behaviours.ToArray()) if (b.IsEnabledState) SetBehaviourEnabled(b, false);
        foreach (var c in v.Children.ToArray()) Deactivate(c, false);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (b.Destroyed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            live.Add(b);
            SafeCall(b, b.Awake);
            if (b.Destroyed || !b.View.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.IsEnabledState) SetBehaviourEnabled(b, true);
    }

    internal void SetBehaviourEnabled(Behaviour b, bool on)
    {
        if (b.IsEnabledState == on) return;
        b.IsEnabledState = on;
        if (on)
        {
            if (b.Overrides(nameof(Behaviour.Update))) updaters.Add(b);
            if (b.Overrides(nameof(Behaviour.OnGui))) guiPass.Add(b);
            if (!b.Started) pendingStart.Add(b);
            SafeCall(b, b.OnEnable);
        }
        else
        {
            updaters.Remove(b);
            guiPass.Remove(b);
            SafeCall(b, b.OnDisable);
        }
    }

    internal void ForgetBehaviour(Behaviour b)
    {
        live.Remove(b);
        updaters.Remove(b);
        guiPass.Remove(b);
        if (b is LayoutGroup l) dirtyLayouts.Remove(l);
    }
}
