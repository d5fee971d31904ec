namespace Yumlira.Tools.LoadTest.Report;

/// <summary>The closing table: each measure beside the floor it is held against, and whether its goal was met.</summary>
public sealed class ResultTable
{
    private sealed record Row(string Measure, string Server, string Floor, string Ratio, string Goal, string Verdict);

    private readonly List<Row> _rows = new();

    public void Section(string title) => _rows.Add(new Row("**" + title + "**", "", "", "", "", ""));

    public void Info(string measure, string server, string floor = "", double? ratio = null) =>
        _rows.Add(new Row(measure, server, floor, ratio is { } r ? r.ToString("0.00") : "", "", ""));

    /// <summary>A measure with a goal on its ratio (at least) or on a figure of its own.</summary>
    public void Goal(string measure, string server, string floor, double ratio, string goal, bool met)
    {
        if (!met) Missed++;
        _rows.Add(new Row(measure, server, floor, double.IsNaN(ratio) ? "" : ratio.ToString("0.00"), goal, met ? "met" : "not met"));
    }

    /// <summary>Goals not met so far: the program exits non-zero when any is.</summary>
    public int Missed { get; private set; }

    public static string Rate(LatencyStats s) => $"{s.PerSecond / 1000:0.0}k/s, p99 {s.P99Ms:0.0} ms" + (s.Failures > 0 ? $", {s.Failures} failed" : "");

    public void Print(TextWriter output)
    {
        string[] head = ["measure", "server", "floor", "ratio", "goal", ""];
        var all = _rows.Select(r => new[] { r.Measure, r.Server, r.Floor, r.Ratio, r.Goal, r.Verdict }).Prepend(head).ToList();
        var widths = Enumerable.Range(0, head.Length).Select(c => all.Max(r => r[c].Length)).ToArray();
        string Line(string[] cells) => "| " + string.Join(" | ", cells.Select((t, c) => t.PadRight(widths[c]))) + " |";
        output.WriteLine(Line(head));
        output.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var row in all.Skip(1)) output.WriteLine(Line(row));
    }
}
