using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Yumlira.Tools.Cluster;

/// <summary>
/// The distribution's haproxy in front of the instances: round robin, a health check every
/// <see cref="CheckInterval"/>, a request whose connection to a dead instance is refused tried on another, and an
/// admin socket to take an instance out of rotation for a rolling restart.
/// </summary>
public sealed class HaProxy
{
    public static readonly TimeSpan CheckInterval = TimeSpan.FromMilliseconds(500);
    private const string Backend = "game";

    private readonly string _folder;
    private Process? _process;

    private HaProxy(string folder, int port)
    {
        _folder = folder;
        Port = port;
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}";
    public ConcurrentQueue<string> Output { get; } = new();
    public Process? Process => _process;
    private string Socket => Path.Combine(_folder, "admin.sock");

    public static async Task<HaProxy> StartAsync(string folder, IReadOnlyList<GameInstance> instances, string healthPath)
    {
        Directory.CreateDirectory(folder);
        var proxy = new HaProxy(folder, Processes.FreePort());
        var config = Path.Combine(folder, "haproxy.cfg");
        await File.WriteAllTextAsync(config, proxy.Config(instances, healthPath));
        proxy._process = Processes.Start("haproxy", ["-db", "-f", config], proxy.Output);
        await Processes.WaitForPortAsync(proxy.Port, proxy._process, "haproxy", TimeSpan.FromSeconds(30), proxy.Output);
        return proxy;
    }

    private string Config(IReadOnlyList<GameInstance> instances, string healthPath)
    {
        var text = new StringBuilder($$"""
            global
              maxconn 4000
              stats socket {{Socket}} mode 600 level admin

            defaults
              mode http
              timeout connect 2s
              timeout client 60s
              timeout server 60s
              timeout http-keep-alive 30s
              option http-keep-alive
              # A request whose connection to an instance is refused (the instance died) goes to another one:
              # nothing of it was sent, so this cannot run it twice.
              retries 3
              option redispatch 1

            frontend front
              bind 127.0.0.1:{{Port}}
              default_backend {{Backend}}

            backend {{Backend}}
              balance roundrobin
              option forwardfor
              # Which instance answered, for the tests that must reach both.
              http-response set-header X-Served-By %s
              option httpchk GET {{healthPath}}
              http-check expect status 200
              default-server inter {{(int)CheckInterval.TotalMilliseconds}}ms fall 1 rise 1 on-marked-down shutdown-sessions

            """);
        foreach (var instance in instances) text.AppendLine($"  server {instance.Name} 127.0.0.1:{instance.Port} check");
        return text.ToString();
    }

    /// <summary>Sends one command to the admin socket and returns its answer.</summary>
    public async Task<string> CommandAsync(string command)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await socket.ConnectAsync(new UnixDomainSocketEndPoint(Socket));
        await socket.SendAsync(Encoding.ASCII.GetBytes(command + "\n"));
        var answer = new StringBuilder();
        var buffer = new byte[8192];
        int read;
        while ((read = await socket.ReceiveAsync(buffer)) > 0) answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        return answer.ToString();
    }

    /// <summary>
    /// No new request goes to the instance; those it is answering finish. ("drain", not "maint": going into
    /// maintenance would end the sessions it holds, since a server marked down has its sessions shut.)
    /// </summary>
    public Task DrainAsync(GameInstance instance) => CommandAsync($"set server {Backend}/{instance.Name} state drain");

    public Task ReadmitAsync(GameInstance instance) => CommandAsync($"set server {Backend}/{instance.Name} state ready");

    /// <summary>Requests the proxy has open on the instance right now.</summary>
    public async Task<int> SessionsOnAsync(GameInstance instance) =>
        int.TryParse(await StatOfAsync(instance, "scur"), out var sessions) ? sessions : 0;

    /// <summary>Whether the proxy's checks see the instance up ("UP"), or down, or in maintenance.</summary>
    public Task<string> StatusOfAsync(GameInstance instance) => StatOfAsync(instance, "status");

    /// <summary>One column of the proxy's "show stat" table for the instance's row ("" when it has none).</summary>
    async Task<string> StatOfAsync(GameInstance instance, string column)
    {
        var stat = await CommandAsync("show stat");
        var lines = stat.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var header = lines[0].TrimStart('#', ' ').Split(',');
        var index = Array.IndexOf(header, column);
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(',');
            if (index >= 0 && cells.Length > index && cells[0] == Backend && cells[1] == instance.Name) return cells[index];
        }
        return "";
    }

    public Task StopAsync() => Processes.EndAsync(_process, TimeSpan.FromSeconds(5));
}
