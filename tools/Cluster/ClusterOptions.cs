using Yumlira.Server;
using Yumlira.Server.Hosting;

namespace Yumlira.Tools.Cluster;

/// <summary>What the local cluster is made of.</summary>
public sealed record ClusterOptions
{
    public int Instances { get; init; } = 2;

    /// <summary>Limits in Redis (the only sound form for more than one instance); off only to show what it costs.</summary>
    public bool SharedLimits { get; init; } = true;

    /// <summary>The game pool's Npgsql connections in each instance (its side pool takes a few more, see PostgresConnections).</summary>
    public int PoolPerInstance { get; init; } = new GameServerOptions().PostgresMaxPoolSize;

    /// <summary>PostgreSQL's max_connections; null: every instance's pools and 20 more for the operator's own sessions.</summary>
    public int? MaxConnections { get; init; }

    /// <summary>The connections one instance may hold, both its pools together.</summary>
    public int ConnectionsPerInstance =>
        PostgresConnections.PerInstance(new GameServerOptions { PostgresConnectionString = $"Host=127.0.0.1;Maximum Pool Size={PoolPerInstance}" });

    public int ResolvedMaxConnections => MaxConnections ?? Math.Max(100, ConnectionsPerInstance * Instances + 20);

    /// <summary>Where everything lives; empty = a new temp folder, deleted when the cluster stops.</summary>
    public string Folder { get; init; } = "";

    /// <summary>Further server settings for every instance (YUMLIRA_ names).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}
