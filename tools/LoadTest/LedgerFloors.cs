using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;
using Yumlira.Tools.LoadTest.Floors;
using Yumlira.Tools.LoadTest.Load;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest;

/// <summary>
/// What the ledger costs raw SQLite: the batched UPDATE alone, then with two ledger rows a write (the game writes
/// 1.8–1.9) under each candidate index, in alternating rounds; medians of each against the UPDATE alone of its own
/// round. Run with --ledger-floors [rounds].
/// </summary>
public static class LedgerFloors
{
    private const int RowsPerWrite = 2;

    private static readonly (string Name, int Rows, string? Index, bool Filed)[] Cases =
    [
        ("UPDATE only", 0, null, false), ("+ ledger, no index", RowsPerWrite, null, false),
        ("+ ledger, filed by player in chunks", RowsPerWrite, null, true),
        ("+ ledger, (player_id, id)", RowsPerWrite, "player_id, id", false), ("+ ledger, (player_id, at)", RowsPerWrite, "player_id, at", false),
        ("the server's own store, + ledger", RowsPerWrite, ServerStore, false),
    ];

    /// <summary>Marks the case that runs the server's own SQLite store (its write queue, filing and checkpoints) instead of the raw writer.</summary>
    private const string ServerStore = "server store";

    public static async Task<int> RunAsync(int rounds, int workers, TimeSpan warmUp, TimeSpan duration)
    {
        var folder = Directory.CreateTempSubdirectory("yumlira-ledger-");
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
        var state = PlayerJson.Write(NewPlayers.Create(new RuleContext(content, DateTimeOffset.UtcNow, new Random(1))));
        Console.WriteLine($"raw SQLite write floors with ledger rows: {workers} writers, {rounds} alternating rounds, {duration.TotalSeconds:0} s each");
        var results = Cases.Select(_ => new List<LatencyStats>()).ToArray();
        try
        {
            for (var round = 0; round < rounds; round++)
                for (var c = 0; c < Cases.Length; c++)
                {
                    // Odd rounds run the cases backwards, so no case always follows the same one.
                    var k = round % 2 == 0 ? c : Cases.Length - 1 - c;
                    var path = Path.Combine(folder.FullName, $"floor-{round}-{k}.db");
                    var stats = Cases[k].Index == ServerStore
                        ? await StoreWrites.MeasureAsync(Load.Backend.Sqlite(Path.Combine(folder.FullName, $"store-{round}")), state, workers, warmUp, duration, Cases[k].Rows)
                        : await SqliteWriteFloor.MeasureAsync(path, state, workers, warmUp, duration, Cases[k].Rows, Cases[k].Index, Cases[k].Filed);
                    results[k].Add(stats);
                    Console.WriteLine($"round {round + 1} {Cases[k].Name,-28} {stats}");
                    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                }
        }
        finally
        {
            folder.Delete(true);
        }
        var table = new ResultTable();
        table.Section($"raw SQLite, {workers} writers, medians of {rounds} rounds");
        for (var c = 0; c < Cases.Length; c++)
        {
            var ratios = Enumerable.Range(0, rounds).Select(r => results[c][r].PerSecond / results[0][r].PerSecond).ToList();
            var p99 = Median(results[c].Select(s => s.P99Ms).ToList());
            table.Info(Cases[c].Name, $"{Median(results[c].Select(s => s.PerSecond).ToList()) / 1000:0.0}k/s, p99 {p99:0.0} ms",
                c == 0 ? "" : $"UPDATE only ({ratios.Min():0.00}–{ratios.Max():0.00})", c == 0 ? null : Median(ratios));
        }
        Console.WriteLine();
        table.Print(Console.Out);
        return 0;
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }
}
