using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Yumlira.Engine;
using Yumlira.Window.Platform;
using Yumlira.Window.Rendering;

namespace Yumlira.Window;

/// <summary>
/// The game's window: a fixed 60 frames a second, mouse, touch and keyboard fed to the engine's
/// input, minimised = paused, focus reported (once right after start-up, as phones do), full
/// screen on F11 or Alt+Enter, its place and size kept for the next start, and an optional
/// screenshot before a clean exit.
/// </summary>
public sealed partial class DesktopWindow : Microsoft.Xna.Framework.Game, IDisplay
{
    readonly GraphicsDeviceManager graphics;
    readonly WindowOptions options;
    readonly Func<IPictureLibrary, ServiceSet> services;
    readonly Action<GameHost> buildScene;
    // Made in the step after the splash frame (LoadGame).
    GameHost host = null!;
    ViewRenderer renderer = null!;
    GlyphWarmer warmer = null!;
    bool splashPresented, gameLoaded;
    MouseState lastMouse;
    bool mouseWatched;
    int mouseX, mouseY;
    bool minimized, startupFocusSent;
    long tickStarted;
    readonly FramePacing pacing = new();
    readonly StepClock clock = new();
    readonly RedrawGate redraw = new();
    double elapsed;
    readonly TapScript script;
    // Opened at the first rest, once the GL context (and its X display) is current; posts may read it from other threads.
    volatile EventWait? eventWait;
    bool eventWaitTried;
    // Input or a window change came during a rest: the next tick steps at once. (The X connection
    // also wakes a rest for what needs no step, a finished copy to the screen, say: that tick only pumps.)
    bool stepSoon;

    readonly Task<BakedAtlas> baked;

    /// <summary>Opens the window, named for the desktop (its class is set before SDL makes any window).</summary>
    public static DesktopWindow Open(WindowOptions options, Task<BakedAtlas> baked, Func<IPictureLibrary, ServiceSet> services, Action<GameHost> buildScene)
    {
        if (options.ClassName != "") Desktop.NameWindows(options.ClassName);
        Desktop.TuneSoftwareRenderer();
        return new DesktopWindow(options, baked, services, buildScene);
    }

    DesktopWindow(WindowOptions options, Task<BakedAtlas> baked, Func<IPictureLibrary, ServiceSet> services, Action<GameHost> buildScene)
    {
        this.options = options;
        this.baked = baked;
        this.services = services;
        this.buildScene = buildScene;
        placement = FirstPlacement();
        script = new TapScript(options.Script);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = placement.Width,
            PreferredBackBufferHeight = placement.Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false, // full screen is borderless at the desktop's own size
        };
        // The back buffer keeps its pixels when a render target was drawn into (a kept frame, a
        // backdrop layer, a screenshot): by default the device paints it over in its discard colour,
        // and a frame drawn in part over it would show that around what it drew.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        // The steps are the game's own (StepClock): MonoGame's fixed step waits its last two
        // milliseconds in a busy loop, here the window sleeps the whole wait.
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(FramePacing.BusyStepSeconds);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += (_, _) => Resize();
        Activated += (_, _) => { redraw.Force(); stepSoon = true; if (startupFocusSent) host?.SetFocus(true); };
        Deactivated += (_, _) => { redraw.Force(); stepSoon = true; host?.SetFocus(false); };
        Window.TextInput += OnTextInput;
        Exiting += (_, _) => KeepPlacement();
        // Pages drawn into their layers to slide: once per page and change, never per frame of a slide.
        FrameStats.AddCounters(() => [("layer_slots_drawn", redraw.Moving.Captured)]);
        Desktop.SetIcon(Window.Handle, options.IconPath);
    }

    protected override void Initialize()
    {
        base.Initialize();
        PlaceWindow();
        FitBackBufferToWindow();
        // From the first frame on (F11 during the start-up fade counts). A window uncovered must
        // be drawn again: its pixels may be gone.
        mouseWatched = Sdl.WatchEvents(OnMouse, () => { redraw.Force(); stepSoon = true; }, k => { stepSoon = true; OnKey(k); });
        StartupMarks.Mark("window_initialized");
    }

    /// <summary>
    /// The GL driver made the window's buffer at the window's first size and reads the new size at
    /// a buffer swap only. One swap while the window is still hidden, so the first frame it shows
    /// fills it whole.
    /// </summary>
    void FitBackBufferToWindow()
    {
        GraphicsDevice.Clear(SplashColor);
        GraphicsDevice.Present();
    }

    /// <summary>The keyboard, for the focused text field of a dialog.</summary>
    void OnTextInput(object? sender, TextInputEventArgs e)
    {
        var input = host?.Input;
        if (input == null) return;
        stepSoon = true;
        // With SDL's key events watched, they bring the editing keys; here only the characters.
        switch (e.Key)
        {
            case Keys.Back when !mouseWatched: input.PressKey(EditKey.Backspace); break;
            case Keys.Tab when !mouseWatched: input.PressKey(EditKey.Tab); break;
            case Keys.Enter when !mouseWatched: input.PressKey(EditKey.Enter); break;
            default: if (!char.IsControl(e.Character)) input.TypeText(e.Character.ToString()); break;
        }
    }

    volatile bool exitRequested;

    public GameHost Host => host;

    /// <summary>Asks the window to close at its next frame (safe from any thread).</summary>
    public void RequestExit() => exitRequested = true;
    public FrameStats Stats { get; } = new();

    KeyboardState lastKeys;

    /// <summary>
    /// Nothing heavy before the first frame: that frame is the start-up fade's colour, presented as
    /// soon as the window is open. The game (pictures uploaded, services, fonts, the scene) is made
    /// in the step after it, and the fade itself is the scene's first frame.
    /// </summary>
    void LoadGame()
    {
        StartupMarks.Mark("load_started");
        // The pictures were read while the window opened; the pages go up whole, then the fonts share them.
        var pages = new AtlasPages(GraphicsDevice);
        var pictures = new AtlasPictures(pages, baked.GetAwaiter().GetResult());
        StartupMarks.Mark("atlas_uploaded");
        var fonts = new FontLibrary(options.FontFolder, pages);
        TextMetrics.Width = (face, size, text) => fonts.Get(face, (int)MathF.Round(size)).MeasureString(text).X;
        renderer = new ViewRenderer(GraphicsDevice, pictures, fonts);
        warmer = new GlyphWarmer(GraphicsDevice, fonts);
        // The host's session is in force on this thread from here on: the window's game is the only one.
        host = new GameHost();
        host.Session.Services.Install(services(pictures));
        host.Session.Services.Display = this;
        host.SetScreen(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        StartupMarks.Mark("services_installed");
        host.Context.WakeUp = () => eventWait?.WakeUp();
        host.RunOnGameThread(() => buildScene(host));
        StartupMarks.Mark("scene_built");
        SynchronizationContext.SetSynchronizationContext(host.Context);
        gameLoaded = true;
        // The load's time is not the game's: no burst of catch-up steps follows it.
        ResetElapsedTime();
        clock.Reset();
        clock.Pass(TargetElapsedTime.TotalSeconds);
    }

    /// <summary>SDL's mouse events, in order, straight into the engine's input queue (thread-safe).</summary>
    void OnMouse(MouseEventKind kind, int x, int y, int wheel)
    {
        var input = host?.Input;
        if (input == null) return; // the game is still loading
        stepSoon = true;
        switch (kind)
        {
            case MouseEventKind.Down: mouseX = x; mouseY = y; input.PointerDown(x, y); break;
            case MouseEventKind.Up: mouseX = x; mouseY = y; input.PointerUp(x, y); break;
            case MouseEventKind.Move: mouseX = x; mouseY = y; input.PointerMove(x, y); break;
            case MouseEventKind.Wheel: input.Wheel(mouseX, mouseY, wheel); break;
        }
    }

    void Resize()
    {
        var b = Window.ClientBounds;
        // Applying a size reports the size again: that report is not a new resize.
        if (b.Width <= 0 || b.Height <= 0 || applyingSize) return;
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
        ApplySize();
        if (host != null)
        {
            float before = host.CanvasScale;
            host.SetScreen(b.Width, b.Height);
            if (host.CanvasScale != before) warmer.Requeue(host);
        }
        if (!graphics.IsFullScreen) windowedSize = (b.Width, b.Height);
        redraw.Force();
        stepSoon = true;
    }

    protected override void Update(GameTime gameTime)
    {
        if (exitRequested) { Exit(); return; }
        if (fullScreenToggled) { fullScreenToggled = false; FullScreen = !FullScreen; }
        if (!gameLoaded)
        {
            if (!splashPresented) { base.Update(gameTime); return; }
            // The splash is on the screen: the game is made now and runs its first frame at once,
            // so the scene's first drawn frame is laid out and started like every later one.
            LoadGame();
        }
        else clock.Pass(gameTime.ElapsedGameTime.TotalSeconds);
        tickStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        double step = TargetElapsedTime.TotalSeconds;
        bool stepped = false;
        // Behind (a frame that took longer than a step): the steps missed are run before the next frame.
        while (!exitRequested && clock.TakeStep(step))
        {
            RunStep((float)step);
            stepped = true;
        }
        bool resting = TargetElapsedTime.TotalSeconds > FramePacing.BusyStepSeconds;
        if (!stepped && gameLoaded && resting && (stepSoon || host.Context.Pending > 0))
        {
            // A rest cut short: the time it did last is the step, so input and replies wait no longer.
            double banked = clock.TakeBanked();
            if (banked > 0) { RunStep((float)banked); stepped = true; }
        }
        stepSoon = false;
        if (!stepped)
        {
            // Woken before the step is due: nothing to run or draw yet.
            SuppressDraw();
            RestUntilNextStep();
            return;
        }
        // Glyphs texts may come to show are made a little each step, so no frame waits on many.
        // Its draws put nothing on the screen: they are no frame's draw calls.
        long drawsBefore = GraphicsDevice.Metrics.DrawCount;
        warmer.Run(host, WarmingMsAStep);
        drawCountBefore += GraphicsDevice.Metrics.DrawCount - drawsBefore;
        base.Update(gameTime);
    }

    const double WarmingMsAStep = 3;

    void RunStep(float dt)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool nowMinimized = Sdl.IsMinimized(Window.Handle);
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            if (!minimized) redraw.Force(); // what the screen held may be gone
            host.SetPaused(minimized);
            // A phone reports the focus as it comes back; the window manager may not.
            if (!minimized) host.SetFocus(true);
        }
        ReadInput();
        host.Frame(dt);
        if (!startupFocusSent)
        {
            // Phones report a focus right after start-up; the launch waits for it.
            startupFocusSent = true;
            host.SetFocus(true);
        }
        elapsed += dt;
        MeasurePlacementDrift();
        script.Run(host, elapsed);
        Stats.UpdateDone(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    void ReadInput()
    {
        // The window reads its own mouse events, focused or not: a click on a window in the
        // background must count (and some desktops never report the focus at all).
        var m = Mouse.GetState(Window);
        if (!mouseWatched)
        {
            if (m.Position != lastMouse.Position) host.Input.PointerMove(m.X, m.Y);
            if (m.LeftButton == ButtonState.Pressed && lastMouse.LeftButton == ButtonState.Released) host.Input.PointerDown(m.X, m.Y);
            if (m.LeftButton == ButtonState.Released && lastMouse.LeftButton == ButtonState.Pressed) host.Input.PointerUp(m.X, m.Y);
            int wheel = m.ScrollWheelValue - lastMouse.ScrollWheelValue;
            if (wheel != 0) host.Input.Wheel(m.X, m.Y, wheel / 120f);
        }
        lastMouse = m;
        var keys = Keyboard.GetState();
        if (keys.IsKeyDown(Keys.F3) && !lastKeys.IsKeyDown(Keys.F3)) host.RunOnGameThread(() => KeyInput.Press("F3"));
        lastKeys = keys;
        if (TouchPanel.GetCapabilities().IsConnected)
            foreach (var t in TouchPanel.GetState())
            {
                if (t.State == TouchLocationState.Pressed) host.Input.PointerDown(t.Position.X, t.Position.Y);
                else if (t.State == TouchLocationState.Moved) host.Input.PointerMove(t.Position.X, t.Position.Y);
                else if (t.State == TouchLocationState.Released) host.Input.PointerUp(t.Position.X, t.Position.Y);
            }
    }

    Color SplashColor => new(options.SplashColor.R, options.SplashColor.G, options.SplashColor.B);

    protected override void Draw(GameTime gameTime)
    {
        if (!gameLoaded)
        {
            GraphicsDevice.Clear(SplashColor);
            base.Draw(gameTime);
            return;
        }
        var clear = new Color(0x3b, 0x22, 0x14);
        if (ExitDue && options.ScreenshotPath is { } shot) SaveScreenshot(shot, clear);
        // The layer check leaves the start-up out: a window made smaller to fit the screen reads back
        // what its driver's buffer held at the first size for a while, not the frame.
        renderer.CheckLayers = elapsed >= 2;
        renderer.DrawFrame(host, clear, redraw.TakeRegions(), redraw.Backdrop, redraw.Moving, redraw.TakeWalk());
        base.Draw(gameTime);
        if (ExitDue)
        {
            Console.WriteLine(Stats.Report());
            if (renderer.LayerCheckReport is { } check) Console.WriteLine(check);
            Exit();
        }
    }

    // A method of its own: a lambda capturing the frame's locals would make Draw allocate its closure every frame.
    void SaveScreenshot(string path, Color clear) => Screenshot.Save(GraphicsDevice, path, _ => renderer.Draw(host, clear), clear);

    /// <summary>
    /// While this holds (the game still loading), a timed run waits on past its --exit-after, at most
    /// <see cref="LoadPatienceSeconds"/> more: on a busy machine the screenshot then shows the game, not the splash.
    /// </summary>
    public Func<GameHost, bool>? ExitWaitsWhile { get; set; }
    const double LoadPatienceSeconds = 60;

    bool ExitDue => options.ExitAfter >= 0 && elapsed >= options.ExitAfter
        && (ExitWaitsWhile == null || elapsed >= options.ExitAfter + LoadPatienceSeconds || !ExitWaitsWhile(host));

    /// <summary>A frame is drawn and presented only when what it shows changed, never while minimised.</summary>
    protected override bool BeginDraw()
    {
        if (!gameLoaded)
        {
            if (splashPresented) return false;
            Stats.DrawStarting();
            return base.BeginDraw();
        }
        bool draw = (!minimized && redraw.ShouldDraw(host)) || ExitDue;
        // Busy, at rest or minimised: the steps that follow are as long as the pace says; at rest,
        // until the game, the tap script or the timed exit has something due.
        TargetElapsedTime = TimeSpan.FromSeconds(pacing.NextStep(minimized, draw, draw || redraw.Touched, RestSeconds()));
        if (!draw)
        {
            if (!startupMemoryReturned && TargetElapsedTime.TotalSeconds >= FramePacing.RestingStepSeconds) ReturnStartupMemory();
            RestUntilNextStep();
            return false;
        }
        Stats.DrawStarting();
        return base.BeginDraw();
    }

    bool startupMemoryReturned;

    /// <summary>How long the window may rest before anything is due: the game's own, a scripted tap's, the timed exit's.</summary>
    double RestSeconds()
    {
        double rest = host.RestSeconds();
        if (script.SecondsToNext(elapsed) is double tap) rest = Math.Min(rest, tap);
        if (options.ExitAfter >= 0) rest = Math.Min(rest, Math.Max(0, options.ExitAfter - elapsed));
        // Without a wait that ends at the first event, a long rest would keep input waiting.
        return eventWait != null ? rest : Math.Min(rest, FramePacing.RestingStepSeconds);
    }

    /// <summary>
    /// Start-up leaves decoded pages, font files and parsed replies behind; the first time the
    /// game comes to rest, one full collection hands that memory back to the system.
    /// </summary>
    void ReturnStartupMemory()
    {
        startupMemoryReturned = true;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// The rest of the step, drawn or not, is one sleep until the next step is due, rounded up to
    /// the whole millisecond: waking a little late costs nothing (the clock keeps the time), waking
    /// early costs a wake-up. Busy, input that comes meanwhile waits at most that one step, as it
    /// would; at rest the sleep ends at the first event or reply, and that step is taken at once.
    /// </summary>
    void RestUntilNextStep()
    {
        double due = clock.UntilDue(TargetElapsedTime.TotalSeconds) - System.Diagnostics.Stopwatch.GetElapsedTime(tickStarted).TotalSeconds;
        if (due <= 0) return;
        int ms = (int)Math.Ceiling(due * 1000);
        bool resting = TargetElapsedTime.TotalSeconds > FramePacing.BusyStepSeconds && !minimized && gameLoaded;
        if (resting && !eventWaitTried) { eventWaitTried = true; eventWait = EventWait.Open(); }
        if (resting && eventWait is { } wait) wait.Wait(ms, () => host.Context.Pending > 0);
        else Thread.Sleep(ms);
    }

    PartialPresent? partialPresent;
    bool partialPresentTried;
    // The device counts draw calls from one whole Present to the next.
    long drawCountBefore;

    protected override void EndDraw()
    {
        long drawCount = GraphicsDevice.Metrics.DrawCount;
        int drawCalls = (int)(drawCount - drawCountBefore);
        if (!partialPresentTried && gameLoaded) { partialPresentTried = true; partialPresent = PartialPresent.Open(); }
        if (gameLoaded && partialPresent != null && renderer.OnlyRegionsChanged && !ExitDue)
        {
            // Only the regions drawn go to the screen; the back buffer keeps the whole frame.
            partialPresent.Show(renderer.DrawnRegions, GraphicsDevice.PresentationParameters.BackBufferHeight);
            drawCountBefore = drawCount;
        }
        else
        {
            base.EndDraw(); // Present: where the software renderer does its work
            drawCountBefore = 0;
        }
        if (gameLoaded && FrameTrace.On)
            FrameTrace.Write(FormattableString.Invariant($"t={elapsed:0.000} draw_calls={drawCalls} {renderer.TraceNote}"));
        var pp = GraphicsDevice.PresentationParameters;
        Stats.Presented(drawCalls, scene: gameLoaded, gameLoaded ? renderer.BlendedPixels / (double)(pp.BackBufferWidth * pp.BackBufferHeight) : 0);
        splashPresented = true;
        if (gameLoaded) RestUntilNextStep();
    }
}
