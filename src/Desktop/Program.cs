using Yumlira.Desktop;
using Yumlira.Desktop.Platform;
using Yumlira.Engine;
using Yumlira.Game;
using Yumlira.Server;
using Yumlira.Window;
using Yumlira.Window.Rendering;

StartupMarks.Mark("main");
var options = Options.Parse(args);
if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
if (options.Error != null) { Console.Error.WriteLine(options.Error); Console.Error.WriteLine(Options.Usage); return 2; }

#if DEBUG
const bool developmentBuild = true;
DebugLog.Enabled = true;
#else
const bool developmentBuild = false;
DebugLog.Enabled = options.DebugLog;
#endif

// A fault that ends the game leaves a report; the start after it says where.
var crashes = new CrashLog(XdgFolders.State);
crashes.Watch();
var lastCrash = crashes.TakeLastReport();
if (lastCrash != null) Console.WriteLine("the game stopped on a fault last time; its report is in " + lastCrash);

var configuration = GameConfiguration.Load(AppContext.BaseDirectory);
var config = GameConfiguration.ToDictionary(configuration);
var dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "yumlira");
var configFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "yumlira");
// The server's pictures are a cache, kept where the desktop keeps caches (once moved from the data folder).
var cacheFolder = XdgFolders.Cache;
PictureCacheMove.Run(dataFolder, cacheFolder);

// Everything slow starts at once: the pictures are read and decoded on a worker thread, the text
// code is compiled on another and the built-in server comes up on a third while this thread opens
// the window.
var pictures = BakedAtlas.ReadAsync(Yumlira.Game.GameAssets.Pictures, Path.Combine(Yumlira.Game.GameAssets.Folder, "Atlas"));
_ = pictures.ContinueWith(_ => StartupMarks.Mark("atlas_read"), TaskScheduler.Default);
_ = TextWarmUp.RunAsync(Yumlira.Game.GameAssets.Fonts);

// The built-in server runs in this process unless another one was named. Its port is chosen
// now, so the game knows its address before the server has started; everything else about it
// (its settings, its assemblies, its database) is done on a worker thread.
Task<GameServerHost>? starting = null;
string serverUrl = options.ServerUrl?.TrimEnd('/') ?? "";
if (options.ServerUrl == null)
{
    int port = config.TryGetValue("Port", out var setting) && int.TryParse(setting, out var set) && set > 0 ? set : DesktopServer.FreeLoopbackPort();
    serverUrl = "http://127.0.0.1:" + port;
    // The server belongs to no game session: none of its threads ever sees the window's game.
    starting = GameSession.RunOutside(() => DesktopServer.StartAsync(configuration, dataFolder, port, options.DebugLog, StartupMarks.Mark));
    _ = starting.ContinueWith(_ => StartupMarks.Mark("server_started"), TaskScheduler.Default);
    _ = starting.ContinueWith(t => Console.WriteLine(t.IsCompletedSuccessfully ? "game server at " + t.Result.Url : "the built-in server did not start: " + t.Exception?.GetBaseException().Message), TaskScheduler.Default);
}

try
{
    // The client reads its server from the settings; both names point at the server in use.
    config["ServerUrl"] = serverUrl;
    config["DevServerUrl"] = serverUrl;
    // The settings page tells the player too (a game started from the menu has no console).
    if (lastCrash != null) config[AboutSection.LastCrashKey] = lastCrash;
    // Only this computer reaches the built-in server: the game offers no links to it.
    config["BuiltInServer"] = starting != null ? "true" : "false";

    // The player's settings are read before the window opens: they say where it was left.
    var playerSettings = new JsonFileSettings(Path.Combine(configFolder, "settings.json"));
    using var window = DesktopWindow.Open(options.ForWindow(playerSettings), pictures,
        library => DesktopServices.Create(config, dataFolder, cacheFolder, playerSettings, library, developmentBuild, starting), host =>
    {
        Yumlira.Game.MainScene.Register(host);
        host.LoadScene(Yumlira.Game.MainScene.Index);
    });
    StartupMarks.Mark("window_made");
    window.ExitWaitsWhile = host => Yumlira.Game.HubReadout.Read(host.Root).StillLoading;
    // The exit report: when the player's hub was first on the screen, and what was played meanwhile.
    window.Stats.ReadyWhen = () => window.Host != null && Yumlira.Game.HubReadout.Read(window.Host.Root).Loaded;
    FrameStats.AddCounters(() => [("spins", Yumlira.Game.GameEvents.Count(Yumlira.Game.GameEvent.SpinStart)),
        ("confetti", Yumlira.Game.GameEvents.Count(Yumlira.Game.GameEvent.Confetti))]);
    // A terminate or interrupt signal closes the window like its close button.
    using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; window.RequestExit(); });
    using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, ctx => { ctx.Cancel = true; window.RequestExit(); });
    window.Run();
    Console.WriteLine("closing: the window is closed");
    // A timed run (smoke tests, screenshots) fails when the player's game never came up.
    return options.ExitAfter >= 0 ? TimedRunVerdict.Give(window.Host, options.ScreenshotPath, starting) : 0;
}
finally
{
    // The window's frame-loop context is no longer pumped: stop the server outside it.
    SynchronizationContext.SetSynchronizationContext(null);
    if (starting is { IsFaulted: false })
    {
        // A request still running after a few seconds is cut off: closing the game never waits on it.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            var server = starting.GetAwaiter().GetResult();
            server.StopAsync(patience.Token).GetAwaiter().GetResult();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Console.WriteLine("closing: the built-in server stopped");
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Console.Error.WriteLine("the built-in server did not stop cleanly: " + e.Message); }
    }
}
