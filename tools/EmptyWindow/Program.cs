using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Yumlira.Engine;
using Yumlira.Window;

// An empty window, made as the game makes its own (same size, profile, renderer threads, fixed 60 steps a second on
// its own step clock with the wait between steps slept, no vertical sync), that clears and presents
// every frame and prints the game's exit report.
// With --idle it draws its first half second only (MonoGame's first frame fills just its default
// 800 × 480 back buffer; the frames after it fill the window), then rests: the cost of the window's loop alone.
// With --copy-screens N it copies a window-sized render target onto the frame N times (opaque, texel
// for pixel, as the game moves a sliding page's layer): the floor of a frame with N screens in motion.
//   Yumlira.EmptyWindow [--exit-after SECONDS] [--size WxH] [--idle] [--copy-screens N]
float exitAfter = 5;
int width = 720, height = 1080;
bool idle = false;
int copies = 0;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--idle") idle = true;
    else if (args[i] == "--copy-screens" && i + 1 < args.Length) copies = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--exit-after" && i + 1 < args.Length) exitAfter = float.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--size" && i + 1 < args.Length) { var p = args[++i].Split('x'); width = int.Parse(p[0]); height = int.Parse(p[1]); }
}
// The software renderer's threads as the game's window sets them.
Yumlira.Window.Platform.Desktop.TuneSoftwareRenderer();
using var window = new EmptyWindow(width, height, exitAfter, idle, copies);
window.Run();

sealed class EmptyWindow : Game
{
    readonly float exitAfter;
    readonly bool idle;
    readonly int copies;
    RenderTarget2D? layer;
    SpriteBatch? batch;
    const double IdleDrawsFor = 0.5;
    readonly FrameStats stats = new();
    double elapsed;
    readonly StepClock clock = new();
    long tickStarted;

    public EmptyWindow(int width, int height, float exitAfter, bool idle, int copies)
    {
        this.exitAfter = exitAfter;
        this.idle = idle;
        this.copies = copies;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Empty window";
    }

    protected override void Update(GameTime gameTime)
    {
        clock.Pass(gameTime.ElapsedGameTime.TotalSeconds);
        tickStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        bool stepped = false;
        while (clock.TakeStep(TargetElapsedTime.TotalSeconds))
        {
            elapsed += TargetElapsedTime.TotalSeconds;
            stats.UpdateDone(0);
            stepped = true;
        }
        // The first tick has no time behind it: it is drawn at once, as the game's splash is.
        if (!stepped && stats.FirstFrameSeconds >= 0) { SuppressDraw(); RestUntilNextStep(); return; }
        base.Update(gameTime);
    }

    /// <summary>The rest of the step in one sleep, as the game's window does.</summary>
    void RestUntilNextStep()
    {
        double due = clock.UntilDue(TargetElapsedTime.TotalSeconds) - System.Diagnostics.Stopwatch.GetElapsedTime(tickStarted).TotalSeconds;
        if (due > 0) Thread.Sleep((int)Math.Ceiling(due * 1000));
    }

    protected override bool BeginDraw()
    {
        if (idle && elapsed >= IdleDrawsFor && elapsed < exitAfter) { RestUntilNextStep(); return false; }
        stats.DrawStarting();
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x3b, 0x22, 0x14));
        if (copies > 0) CopyScreens();
        base.Draw(gameTime);
        if (elapsed >= exitAfter)
        {
            Console.WriteLine(stats.Report());
            Exit();
        }
    }

    /// <summary>A window-sized picture (made once), copied over the frame as many times as asked, each a pixel further on.</summary>
    void CopyScreens()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (layer == null)
        {
            layer = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            GraphicsDevice.SetRenderTarget(layer);
            GraphicsDevice.Clear(new Color(0xf5, 0xe6, 0xc8));
            GraphicsDevice.SetRenderTarget(null);
            batch = new SpriteBatch(GraphicsDevice);
        }
        batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        int step = (int)(elapsed * 60) % 32;
        for (int i = 0; i < copies; i++) batch.Draw(layer, new Rectangle(step - 16 + i, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
        batch.End();
    }

    protected override void EndDraw()
    {
        int drawCalls = (int)GraphicsDevice.Metrics.DrawCount;
        base.EndDraw();
        stats.Presented(drawCalls);
        RestUntilNextStep();
    }
}
