using Yumlira.Protocol;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// A file of ready signed requests, one "path TAB body" a line, cycled by the load client or by wrk:
/// a read endpoint's requests do not depend on earlier replies, so they can be written before the run.
/// </summary>
public static class ReadRequests
{
    /// <param name="first">The first seeded device's number; the devices follow it.</param>
    public static string Write(string folder, ApiEndpoint endpoint, string passPhrase, int devices, string? name = null, int first = 0)
    {
        var file = Path.Combine(folder, endpoint.Path.Trim('/').Replace('/', '_') + (name is null ? "" : "-" + name) + ".requests");
        var values = SignedForms.ReadValues(endpoint);
        File.WriteAllLines(file, Enumerable.Range(first, devices)
            .Select(n => Endpoints.ApiBase + endpoint.Path + "\t" + SignedForms.Body(passPhrase, SignedForms.SeededDevice(n), endpoint, values)));
        return file;
    }

    /// <summary>
    /// The write mix: slot machine 3 : ingredient purchase 2 : upgrade 1, spread over the devices so that neighbouring
    /// lines (which one connection sends one after the other) belong to different players. Every request writes while the
    /// player can pay; an upgrade past the top level is refused and writes nothing (the run counts what was written).
    /// </summary>
    public static string WriteMix(string folder, string passPhrase, int devices)
    {
        (ApiEndpoint Endpoint, Func<int, string[]> Values)[] pattern =
        [
            (Endpoints.SlotMachinePlay, _ => []), (Endpoints.SlotMachinePlay, _ => []), (Endpoints.SlotMachinePlay, _ => []),
            (Endpoints.BuyIngredient, n => [(1 + n % 5).ToString()]), (Endpoints.BuyIngredient, n => [(1 + (n + 2) % 5).ToString()]),
            (Endpoints.Upgrade, n => [(1 + n % 3).ToString()]),
        ];
        var file = Path.Combine(folder, "write-mix.requests");
        // Six lines per device in all, each device's at different places of the cycle.
        File.WriteAllLines(file, Enumerable.Range(0, devices * pattern.Length).Select(i =>
        {
            var (device, cycle) = (i % devices, i / devices);
            var (endpoint, values) = pattern[(i + cycle) % pattern.Length];
            return Endpoints.ApiBase + endpoint.Path + "\t" + SignedForms.Body(passPhrase, SignedForms.SeededDevice(device), endpoint, values(cycle));
        }));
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
