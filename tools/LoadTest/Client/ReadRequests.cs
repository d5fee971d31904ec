using Yumlira.Protocol;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// A file of ready signed requests, one "path TAB body" a line, cycled by the load client or by wrk:
/// a read endpoint's requests do not depend on earlier replies, so they can be written before the run.
/// </summary>
public static class ReadRequests
{
    public static string Write(string folder, ApiEndpoint endpoint, string passPhrase, int devices)
    {
        var file = Path.Combine(folder, endpoint.Path.Trim('/').Replace('/', '_') + ".requests");
        var values = SignedForms.ReadValues(endpoint);
        File.WriteAllLines(file, Enumerable.Range(0, devices)
            .Select(n => Endpoints.ApiBase + endpoint.Path + "\t" + SignedForms.Body(passPhrase, SignedForms.SeededDevice(n), endpoint, values)));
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
