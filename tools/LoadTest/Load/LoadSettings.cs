namespace Yumlira.Tools.LoadTest.Load;

/// <summary>The shape of a run, from the command line.</summary>
public sealed record LoadSettings(int Connections, int PlayersPerConnection, int LargePlayers, TimeSpan WarmUp, TimeSpan Duration,
    int WrkThreads, string? Wrk, string Folder, string ServerDll, int Rounds, bool WritesOnly = false,
    IReadOnlyDictionary<string, string>? ServerEnvironment = null)
{
    public const string PassPhrase = "Load#Pass!Phr4se";
    public const string LinksPassPhrase = "Load#Links!PassPhrase#31chars!!";

    public int ActivePlayers => Connections * PlayersPerConnection;

    public static LoadSettings From(LoadArgs args, string folder) => new(
        args.Int("--connections", 64),
        args.Int("--players-per-connection", 16),
        args.Int("--large", 100_000),
        TimeSpan.FromSeconds(args.Double("--warmup", 2)),
        TimeSpan.FromSeconds(args.Double("--seconds", 10)),
        args.Int("--wrk-threads", 4),
        args.Has("--no-wrk") ? null : Load.WrkLauncher.Find(),
        folder,
        args.Text("--server") ?? ServerProcess.DefaultDll,
        // Every comparison at least three times, floor and measure in alternating order.
        Math.Max(3, args.Int("--rounds", 3)),
        // Only the write mix (peak, half the peak, PostgreSQL's 256 connections) against the raw UPDATE.
        args.Has("--writes-only"),
        // The stand-alone server's runtime settings to compare, e.g. --server-env DOTNET_gcServer=0,DOTNET_GCgen0size=0x4000000
        (args.Text("--server-env") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : ""));
}
