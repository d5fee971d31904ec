namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// A file of ready signed requests, one "path TAB body" a line, cycled by the load client or by wrk:
/// a read endpoint's requests do not depend on earlier replies, so they can be written before the run.
/// </summary>
public static class ReadRequests
{
    public static string Write(string folder, string path, string passPhrase, int devices, (string, string)[] fields)
    {
        var file = Path.Combine(folder, path.Trim('/').Replace('/', '_') + ".requests");
        File.WriteAllLines(file, Enumerable.Range(0, devices)
            .Select(n => "/api" + path + "\t" + SignedForms.Body(passPhrase, SignedForms.SeededDevice(n), fields)));
        return file;
    }

    /// <summary>A line with no body is a GET of its path.</summary>
    public static string WriteGet(string folder, string name, string path)
    {
        var file = Path.Combine(folder, name + ".requests");
        File.WriteAllLines(file, [path]);
        return file;
    }

    public static (string Path, string? Body)[] Read(string file) =>
        File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => l.Split('\t', 2))
            .Select(p => (p[0], p.Length > 1 && p[1].Length > 0 ? p[1] : null)).ToArray();
}
