/*
 * Runs the game loop on MonoGame and connects it to the engine's GameHost. The constructor stores
 * the options and factories and hooks the window events; LoadContent then builds pictures,
 * services, renderer, host and scene in that order, so handlers that can run earlier test the host
 * for null. Each Update passes on minimise changes and input, advances the host one fixed step,
 * plays any due scripted step and records its cost, and Draw renders the same host. Both share the
 * elapsed game time, which paces the script and decides when Draw takes the screenshot and exits.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Yumlira.Desktop.Platform;
using Yumlira.Desktop.Rendering;
using Yumlira.Engine;

namespace Yumlira.Desktop;

/// <summary>
/// The game's window: a fixed 60 frames a second, mouse and touch fed to the engine's input,
/// minimised = paused, focus reported (once right after start-up, as phones do), and an
/// optional screenshot before a clean exit.
/// </summary>
public sealed class DesktopWindow : Microsoft.Xna.Framework.Game
{
    readonly GraphicsDeviceManager graphics;
    readonly Options options;
    readonly Func<IPictureLibrary, ServiceSet> services;
    readonly Action<GameHost> buildScene;
    // Made in LoadContent, before the first frame.
    GameHost host = null!;
    ViewRenderer renderer = null!;
    MouseState lastMouse;
    /// <summary>
    /// True when Sdl.WatchMouse accepted the callback; ReadInput then leaves out its own polling,
    /// since reporting both would count each click twice.
    /// </summary>
    bool mouseWatched;
    /// <summary>
    /// Last position seen by OnMouse, kept because a wheel event is reported at the place the
    /// pointer was last.
    /// </summary>
    int mouseX, mouseY;
    bool minimized, startupFocusSent;
    /// <summary>
    /// Game seconds, not wall-clock time: each Update that gets past the exit check adds 1/60, so 3
    /// seconds is about 180 updates.
    /// </summary>
    double elapsed;
    int scriptIndex;
    /// <summary>
    /// The first scripted step waits one second of game time; RunScript moves this on after each
    /// step.
    /// </summary>
    double nextScriptAt = 1.0;

    public DesktopWindow(Options options, Func<IPictureLibrary, ServiceSet> services, Action<GameHost> buildScene)
    {
        this.options = options;
        this.services = services;
        this.buildScene = buildScene;
        // MonoGame needs the manager to exist before the graphics device is made, so it is built
        // here, while work that needs the device waits for LoadContent. With vertical sync off,
        // the fixed time step below sets the pace.
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Yumlira Cooking";
        Window.ClientSizeChanged += (_, _) => Resize();
        // Ignored until Update has sent the start-up focus, so the engine hears of focus only
        // after its first frame. The host is still null if the window activates before
        // LoadContent.
        Activated += (_, _) => { if (startupFocusSent) host?.SetFocus(true); };
        Deactivated += (_, _) => host?.SetFocus(false);
        Window.TextInput += OnTextInput;
    }

    /// <summary>The keyboard, for the focused text field of a dialog.</summary>
    void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Typing before LoadContent has made the host is dropped.
        var input = host?.Input;
        if (input == null) return;
        switch (e.Key)
        {
            case Keys.Back: input.PressKey(EditKey.Backspace); break;
            case Keys.Tab: input.PressKey(EditKey.Tab); break;
            case Keys.Enter: input.PressKey(EditKey.Enter); break;
            // Control characters that reach this case, such as Escape, are dropped so they never
            // land in a text field; any other character is typed as a one-character string.
            default: if (!char.IsControl(e.Character)) input.TypeText(e.Character.ToString()); break;
        }
    }

    /// <summary>
    /// Set from whatever thread calls RequestExit and read at the top of Update; volatile lets the
    /// game thread see the change, and Exit itself is then called on the game thread.
    /// </summary>
    volatile bool exitRequested;

    public GameHost Host => host;

    /// <summary>Asks the window to close at its next frame (safe from any thread).</summary>
    public void RequestExit() => exitRequested = true;
    public FrameStats Stats { get; } = new();

    KeyboardState lastKeys;

    protected override void LoadContent()
    {
        // The order matters: the service factory receives the filled picture library, and the
        // services are installed before the scene is built.
        var pictures = new AtlasPictures(GraphicsDevice);
        pictures.LoadFolder(Yumlira.Game.GameAssets.Pictures);
        Yumlira.Engine.Services.Install(services(pictures));
        renderer = new ViewRenderer(GraphicsDevice, pictures, new FontLibrary(Yumlira.Game.GameAssets.Fonts));
        host = new GameHost();
        // The screen size is given before buildScene runs, so the scene is laid out against the
        // real back buffer.
        host.SetScreen(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        host.RunOnGameThread(() => buildScene(host));
        // From here on, an await on this thread that captures the context resumes through the
        // host's context.
        SynchronizationContext.SetSynchronizationContext(host.Context);
        // Comes last because OnMouse uses the host without a null check.
        mouseWatched = Sdl.WatchMouse(OnMouse);
    }

    /// <summary>SDL's mouse events, in order, straight into the engine's input queue (thread-safe).</summary>
    void OnMouse(MouseEventKind kind, int x, int y, int wheel)
    {
        var input = host.Input;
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
        // A window with no area gives no usable back buffer, so the last good size stays until
        // real bounds arrive.
        if (b.Width <= 0 || b.Height <= 0) return;
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
        // The new size takes effect only with this call; the host is told afterwards so that
        // layout and back buffer agree.
        graphics.ApplyChanges();
        host?.SetScreen(b.Width, b.Height);
    }

    protected override void Update(GameTime gameTime)
    {
        if (exitRequested) { Exit(); return; }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool nowMinimized = Sdl.IsMinimized(Window.Handle);
        // Acts on the change alone, so the host gets one pause or resume per transition rather
        // than one per frame.
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            host.SetPaused(minimized);
            // A phone reports the focus as it comes back; the window manager may not.
            if (!minimized) host.SetFocus(true);
        }
        // Input goes in before the host's frame, so a click polled now is already there when this
        // frame runs.
        ReadInput();
        // The engine gets the target step, not the measured time, so a slow frame never turns into
        // one long step.
        float dt = (float)TargetElapsedTime.TotalSeconds;
        host.Frame(dt);
        if (!startupFocusSent)
        {
            // Phones report a focus right after start-up; the launch waits for it.
            startupFocusSent = true;
            host.SetFocus(true);
        }
        elapsed += dt;
        RunScript();
        Stats.Update(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds, gameTime.ElapsedGameTime.TotalMilliseconds);
        base.Update(gameTime);
    }

    void RunScript()
    {
        // Plays at most one step per update. Steps fall at about 1.0, 1.8 and 2.6 seconds, so an
        // exit after 3 seconds leaves room for three; later ones are not played.
        if (scriptIndex >= options.Script.Count || elapsed < nextScriptAt) return;
        // The index moves on before the lookup, so a path that finds nothing is reported once and
        // does not block the next step.
        var path = options.Script[scriptIndex++];
        nextScriptAt = elapsed + 0.8;
        // The deep search is a fallback, run only when Find returns null.
        var v = host.Root.Find(path) ?? host.Root.FindDeep(path);
        if (v == null) { Console.Error.WriteLine("--tap: no view " + path); return; }
        host.Tap(v);
    }

    void ReadInput()
    {
        // The window reads its own mouse events, focused or not: a click on a window in the
        // background must count (and some desktops never report the focus at all).
        var m = Mouse.GetState(Window);
        // Without the SDL watch, events are worked out by comparing this frame's mouse state with
        // the last one. The move goes first so that a press lands where the pointer already is.
        if (!mouseWatched)
        {
            if (m.Position != lastMouse.Position) host.Input.PointerMove(m.X, m.Y);
            if (m.LeftButton == ButtonState.Pressed && lastMouse.LeftButton == ButtonState.Released) host.Input.PointerDown(m.X, m.Y);
            if (m.LeftButton == ButtonState.Released && lastMouse.LeftButton == ButtonState.Pressed) host.Input.PointerUp(m.X, m.Y);
            int wheel = m.ScrollWheelValue - lastMouse.ScrollWheelValue;
            // MonoGame counts 120 per wheel notch and keeps a running total, so a difference of
            // 240 becomes 2 notches.
            if (wheel != 0) host.Input.Wheel(m.X, m.Y, wheel / 120f);
        }
        lastMouse = m;
        var keys = Keyboard.GetState();
        // Fires on the frame the key goes down; holding it does not repeat.
        if (keys.IsKeyDown(Keys.F3) && !lastKeys.IsKeyDown(Keys.F3)) KeyInput.Press("F3");
        lastKeys = keys;
        if (TouchPanel.GetCapabilities().IsConnected)
            foreach (var t in TouchPanel.GetState())
            {
                if (t.State == TouchLocationState.Pressed) host.Input.PointerDown(t.Position.X, t.Position.Y);
                else if (t.State == TouchLocationState.Moved) host.Input.PointerMove(t.Position.X, t.Position.Y);
                else if (t.State == TouchLocationState.Released) host.Input.PointerUp(t.Position.X, t.Position.Y);
            }
    }

    protected override void Draw(GameTime gameTime)
    {
        var clear = new Color(0x3b, 0x22, 0x14);
        // Rendered separately through the callback, before the draw timer starts, so the cost of
        // saving stays out of the draw mean.
        if (options.ExitAfter >= 0 && elapsed >= options.ExitAfter && options.ScreenshotPath != null)
            Screenshot.Save(GraphicsDevice, options.ScreenshotPath, _ => renderer.Draw(host), clear);
        var drawStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        GraphicsDevice.Clear(clear);
        renderer.Draw(host);
        base.Draw(gameTime);
        Stats.Draw(System.Diagnostics.Stopwatch.GetElapsedTime(drawStarted).TotalMilliseconds);
        // The same test as for the screenshot, and elapsed does not change within Draw, so the
        // picture and the exit fall in the same call.
        if (options.ExitAfter >= 0 && elapsed >= options.ExitAfter)
        {
            Console.WriteLine(FormattableString.Invariant($"frames: {Stats.Frames}, update mean {Stats.MeanUpdateMs:0.00} ms, draw mean {Stats.MeanDrawMs:0.00} ms, frame interval mean {Stats.MeanIntervalMs:0.00} ms ({Stats.Fps:0.0} fps)"));
            Exit();
        }
    }
}
