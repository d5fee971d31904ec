/*
 * Parses a metrics scrape once, in the constructor, into a list that Has, Sum and LabelsOf then
 * search. Series splits a line into name, label block and value, and Label picks the pairs out of
 * that block.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Yumlira.Server.Tests.Support;

/// <summary>A scrape of /metrics read back: each series with its labels and value.</summary>
public sealed partial class PrometheusText
{
    private readonly List<(string Name, Dictionary<string, string> Labels, double Value)> _series = new();

    public PrometheusText(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var match = Series().Match(line);
            Assert.True(match.Success, "not a Prometheus series line: " + line);
            // A line without braces gives an empty dictionary; a label name repeated on one line
            // throws.
            var labels = Label().Matches(match.Groups["labels"].Value).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
            _series.Add((match.Groups["name"].Value, labels, double.Parse(match.Groups["value"].Value, CultureInfo.InvariantCulture)));
        }
    }

    public bool Has(string name) => _series.Any(s => s.Name == name);

    /// <summary>The sum of the series of that name whose labels include all the given ones; 0 when none.</summary>
    public double Sum(string name, params (string Label, string Value)[] labels) =>
        _series.Where(s => s.Name == name && labels.All(l => s.Labels.GetValueOrDefault(l.Label) == l.Value)).Sum(s => s.Value);

    public IEnumerable<Dictionary<string, string>> LabelsOf(string name) => _series.Where(s => s.Name == name).Select(s => s.Labels);

    /// <summary>
    /// A trailing integer is matched but dropped, so "hits 3 1700" has the value 3.
    /// </summary>
    [GeneratedRegex("""^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?<labels>.*)\})?\s+(?<value>\S+)(\s+\d+)?$""")]
    private static partial Regex Series();

    /// <summary>
    /// A backslash takes the next character with it, so an escaped quote does not end the value;
    /// the backslashes are kept.
    /// </summary>
    [GeneratedRegex(@"([a-zA-Z_][a-zA-Z0-9_]*)=""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Label();
}
