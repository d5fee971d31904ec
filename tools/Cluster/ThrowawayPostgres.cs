
namespace Yumlira.Tools.Cluster;

/// <summary>
/// A PostgreSQL cluster of the distribution's binaries (/usr/lib/postgresql/*/bin) in a folder of the cluster's,
/// on a loopback port; durable (fsync on) so its figures are those of a real server. As root its tools run as the
/// postgres user, since initdb refuses root.
/// </summary>
public sealed class ThrowawayPostgres
{
    private readonly string _bin;
    private readonly string _folder;
    private readonly bool _asPostgres = Environment.UserName == "root";

    private ThrowawayPostgres(string bin, string folder, int port)
    {
        _bin = bin;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }
    public string Data => Path.Combine(_folder, "data");

    /// <summary>The game's database; the pool size is set per instance by the cluster.</summary>
    public string ConnectionString(int poolSize) =>
        $"Host=127.0.0.1;Port={Port};Username=postgres;Database=yumlira;Maximum Pool Size={poolSize}";

    public static string? FindBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).FirstOrDefault()
            : null;

    public static async Task<ThrowawayPostgres> StartAsync(string folder, int maxConnections)
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException("PostgreSQL binaries not found under /usr/lib/postgresql");
        Directory.CreateDirectory(folder);
        var postgres = new ThrowawayPostgres(bin, folder, Processes.FreePort());
        if (postgres._asPostgres) await Processes.RunAsync("chown", "postgres", folder);
        await postgres.ToolAsync("initdb", "-D", postgres.Data, "-U", "postgres", "-A", "trust", "-E", "UTF8");
        await postgres.ToolAsync("pg_ctl", "-D", postgres.Data, "-l", Path.Combine(folder, "postgres.log"), "-w", "-t", "60", "-o",
            $"-p {postgres.Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections={maxConnections} -c shared_buffers=256MB",
            "start");
        await postgres.ToolAsync("psql", "-h", folder, "-p", postgres.Port.ToString(), "-U", "postgres", "-c", "CREATE DATABASE yumlira;");
        return postgres;
    }

    /// <summary>SQL run as the superuser on the game's database, its rows as text (for the load tool's figures).</summary>
    public Task<string> QueryAsync(string sql) =>
        ToolAsync("psql", "-h", _folder, "-p", Port.ToString(), "-U", "postgres", "-d", "yumlira", "-At", "-c", sql);

    public async Task StopAsync()
    {
        try
        {
            await ToolAsync("pg_ctl", "-D", Data, "-m", "fast", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
            // already stopped
        }
    }

    private Task<string> ToolAsync(string name, params string[] args)
    {
        var path = Path.Combine(_bin, name);
        return _asPostgres ? Processes.RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : Processes.RunAsync(path, args);
    }

}
