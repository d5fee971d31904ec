/*
 * Looks options up by exact name on each call, without validating the command line: unknown
 * options go unnoticed, and a missing or unparsable number yields the caller's fallback.
 */
using System.Globalization;

namespace Yumlira.Tools.LoadTest;

/// <summary>"--name value" options and bare "--flag" switches of the command line.</summary>
public sealed class LoadArgs(string[] args)
{
    public string[] All => args;

    public bool Has(string name) => Array.IndexOf(args, name) >= 0;

    /// <summary>
    /// Takes whatever follows the first occurrence, even another option.
    /// </summary>
    public string? Text(string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public int Int(string name, int fallback) => int.TryParse(Text(name), CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public double Double(string name, double fallback) =>
        double.TryParse(Text(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
