using System.Globalization;

namespace Yumlira.Tools.Benchmarks;

/// <summary>Command-line knobs: how many rounds, how long a batch lasts, how long the warm-up runs.</summary>
sealed record BenchOptions(int Rounds, double BatchMs, double WarmUpSeconds)
{
    public const string Usage = "options: --rounds N (300)  --batch-ms MS (2)  --warmup-s S (1)";

    /// <summary>The options, or null with the reason when the command line does not read.</summary>
    public static BenchOptions? Parse(string[] args, out string? error)
    {
        var o = new BenchOptions(Rounds: 300, BatchMs: 2, WarmUpSeconds: 1);
        error = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) { error = args[i] + " needs a value"; return null; }
            if (!double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value) || value < 0)
            { error = args[i] + " takes a number of zero or more, not " + args[i + 1]; return null; }
            switch (args[i])
            {
                case "--rounds": o = o with { Rounds = (int)Math.Clamp(value, 1, 1_000_000) }; break;
                case "--batch-ms": o = o with { BatchMs = Math.Clamp(value, 0.1, 10_000) }; break;
                case "--warmup-s": o = o with { WarmUpSeconds = Math.Min(value, 600) }; break;
                default: error = "unknown option " + args[i]; return null;
            }
        }
        return o;
    }
}
