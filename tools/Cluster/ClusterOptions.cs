namespace Yumlira.Tools.Cluster;

/// <summary>What the local cluster is made of.</summary>
public sealed record ClusterOptions
{
    public int Instances { get; init; } = 2;

    /// <summary>Limits in Redis (the only sound form for more than one instance); off only to show what it costs.</summary>
    public bool SharedLimits { get; init; } = true;

    /// <summary>Npgsql connections per pool of each instance: each instance has two pools (the game's and the social service's).</summary>
    public int PoolPerInstance { get; init; } = 20;

    /// <summary>PostgreSQL's max_connections: above pools × 2 × instances, with room for the operator's own sessions.</summary>
    public int MaxConnections { get; init; } = 200;

    /// <summary>Where everything lives; empty = a new temp folder, deleted when the cluster stops.</summary>
    public string Folder { get; init; } = "";

    /// <summary>Further server settings for every instance (YUMLIRA_ names).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}
