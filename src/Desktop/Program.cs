using Yumlira.Desktop;
using Yumlira.Desktop.Platform;
using Yumlira.Engine;
using Yumlira.Server;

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

var config = GameConfiguration.Load(AppContext.BaseDirectory);
var dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "yumlira");
var configFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "yumlira");

// The built-in server runs in this process unless another one was named.
GameServerHost? embedded = null;
Task<GameServerHost>? starting = null;
if (options.ServerUrl == null)
{
    var serverOptions = GameServerOptions.FromConfiguration(DesktopServer.ToConfiguration(config));
    if (string.IsNullOrEmpty(serverOptions.SqlitePath)) serverOptions.SqlitePath = Path.Combine(dataFolder, "server.db");
    // The built-in server's request log would drown the game's own; it speaks up with --debug-log.
    serverOptions.MinimumLogLevel = options.DebugLog ? Microsoft.Extensions.Logging.LogLevel.Information : Microsoft.Extensions.Logging.LogLevel.Warning;
    starting = GameServerHost.StartAsync(serverOptions);
}

try
{
    string serverUrl = options.ServerUrl?.TrimEnd('/') ?? "";
    if (starting != null)
    {
        // Block rather than await: the window must be made on this (the main) thread.
        embedded = starting.GetAwaiter().GetResult();
        Console.WriteLine("game server at " + embedded.Url);
        serverUrl = embedded.Url;
    }
    // The client reads its server from the settings; both names point at the server in use.
    config["ServerUrl"] = serverUrl;
    config["DevServerUrl"] = serverUrl;

    using var window = new DesktopWindow(options,
        pictures => DesktopServices.Create(config, dataFolder, configFolder, pictures, developmentBuild), host =>
    {
        Yumlira.Game.MainScene.Register(host);
        host.LoadScene(Yumlira.Game.MainScene.Index);
    });
    // A terminate or interrupt signal closes the window like its close button.
    using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; window.RequestExit(); });
    using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, ctx => { ctx.Cancel = true; window.RequestExit(); });
    window.Run();
    return 0;
}
finally
{
    // The window's frame-loop context is no longer pumped: stop the server outside it.
    SynchronizationContext.SetSynchronizationContext(null);
    embedded?.StopAsync().GetAwaiter().GetResult();
}
