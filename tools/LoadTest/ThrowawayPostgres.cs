/*
 * Runs a private PostgreSQL server out of one temp folder. StartAsync finds the installed
 * binaries, prepares the folder, runs initdb and then pg_ctl, and sets ConnectionString once the
 * server is up. Those commands go through Tool, which switches user when needed, and Run, which
 * turns a non-zero exit code into an exception. DisposeAsync stops the server the same way and
 * deletes the folder, so it belongs after the caller's last query.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Yumlira.Tools.LoadTest;

/// <summary>
/// A PostgreSQL cluster for one load run: initdb in a temp folder, a unix socket there, stopped and deleted
/// at the end. As root the tools run as the postgres user (initdb refuses root). Durable settings are kept
/// (fsync on), so the figures are those of a real server.
/// </summary>
public sealed class ThrowawayPostgres : IAsyncDisposable
{
    private readonly string _bin;
    private readonly string _folder;
    private readonly bool _asPostgres;

    private ThrowawayPostgres(string bin, string folder, bool asPostgres)
    {
        _bin = bin;
        _folder = folder;
        _asPostgres = asPostgres;
    }

    public string ConnectionString { get; private set; } = "";

    public static async Task<ThrowawayPostgres?> StartAsync()
    {
        // Paths are compared as text, highest first, so a folder 16 wins over 15. Without a folder
        // that holds initdb the result is null, and the caller has to cope with having no server.
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderDescending().FirstOrDefault()
            : null;
        if (bin is null) return null;
        var folder = Path.Combine(Path.GetTempPath(), "yumlira-load-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var asPostgres = Environment.UserName == "root";
        var cluster = new ThrowawayPostgres(bin, folder, asPostgres);
        // Must come before initdb: the folder was just created by root, and the postgres user has
        // to create the data folder inside it.
        if (asPostgres) await Run("chown", "postgres", folder);
        // Port 0 lets the system pick a free port, which is read before the listener stops. As
        // listen_addresses is empty the server opens no TCP port; the number only names its socket
        // file.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var data = Path.Combine(folder, "data");
        await cluster.Tool("initdb", "-D", data, "-U", "postgres", "-A", "trust", "-E", "UTF8");
        // With -w the command returns once the server accepts connections. The limit of 400
        // connections stays above the pool size of 128 used below.
        await cluster.Tool("pg_ctl", "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-o",
            $"-p {port} -k {folder} -c listen_addresses='' -c max_connections=400 -c shared_buffers=256MB", "start");
        cluster.ConnectionString = $"Host={folder};Port={port};Username=postgres;Database=postgres;Maximum Pool Size=128";
        return cluster;
    }

    private Task Tool(string name, params string[] args)
    {
        var path = Path.Combine(_bin, name);
        return _asPostgres ? Run("runuser", ["-u", "postgres", "--", path, .. args]) : Run(path, args);
    }

    private static async Task Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = await process.StandardOutput.ReadToEndAsync() + await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} failed: {output}");
    }

    public async ValueTask DisposeAsync()
    {
        // Idle pooled connections are closed first, then -w waits for the shutdown, so the server
        // has let go of its files before they are deleted. The folder goes even if the stop fails,
        // and that exception still reaches the caller.
        Npgsql.NpgsqlConnection.ClearAllPools();
        try
        {
            await Tool("pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "fast", "-w", "stop");
        }
        finally
        {
            Directory.Delete(_folder, true);
        }
    }
}
