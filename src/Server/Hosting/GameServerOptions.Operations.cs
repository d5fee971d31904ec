using System.ComponentModel.DataAnnotations;
using System.Net;

namespace Yumlira.Server;

/// <summary>The settings of running the server as a service: logs, database pool, shutdown, the operator console.</summary>
public sealed partial class GameServerOptions
{
    /// <summary>Console log format: "simple" (one readable line per entry) or "json" (one JSON object per line, for log collectors).</summary>
    public string LogFormat { get; set; } = "simple";

    /// <summary>This instance's name in the database's session list (PostgreSQL application_name); empty = host name and process id.</summary>
    public string InstanceName { get; set; } = "";

    /// <summary>PostgreSQL connections this instance keeps open even when idle.</summary>
    [Range(0, 10_000)] public int PostgresMinPoolSize { get; set; }

    /// <summary>
    /// PostgreSQL connections the game's pool of this instance opens at most; the database's max_connections must cover
    /// every instance. Twenty keeps a database busy on the game's short transactions; Npgsql's own 100 would let one
    /// instance alone take more than a default PostgreSQL accepts.
    /// </summary>
    [Range(1, 10_000)] public int PostgresMaxPoolSize { get; set; } = 20;

    /// <summary>The second pool's size (social service and console: rare beside the game's requests), at most the game pool's.</summary>
    [Range(1, 10_000)] public int PostgresSideMaxPoolSize { get; set; } = 5;

    /// <summary>
    /// Seconds between SIGTERM and the server ceasing to take connections, answering "not ready" meanwhile so a load
    /// balancer moves players elsewhere first; then the requests under way finish and the writes queued are written.
    /// </summary>
    [Range(0, 600)] public double ShutdownDelaySeconds { get; set; }

    /// <summary>Seconds the readiness probe waits for the store's answer before it reports not ready.</summary>
    [Range(0.1, 600)] public double ReadyTimeoutSeconds { get; set; } = 3;

    /// <summary>
    /// Client addresses or networks (comma separated, "10.0.0.0/8" style) allowed to open the operator console; empty = any address.
    /// </summary>
    public string AdminAddresses { get; set; } = "";

    /// <summary>Hours an operator stays signed in to the console.</summary>
    [Range(0.01, 24 * 30)] public double AdminSessionHours { get; set; } = 8;

    internal bool LogsAsJson => LogFormat.Trim().Equals("json", StringComparison.OrdinalIgnoreCase);

    internal string ResolvedInstanceName() =>
        string.IsNullOrWhiteSpace(InstanceName) ? $"{Environment.MachineName}-{Environment.ProcessId}" : InstanceName.Trim();

    internal IReadOnlyList<IPNetwork> AdminNetworks() =>
        AdminAddresses.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(ParseNetwork).ToList();

    private static IPNetwork ParseNetwork(string text) =>
        text.Contains('/') ? IPNetwork.Parse(text) : new IPNetwork(IPAddress.Parse(text), IPAddress.Parse(text).GetAddressBytes().Length * 8);

    private static bool IsConnectionString(string text)
    {
        try
        {
            _ = new Npgsql.NpgsqlConnectionStringBuilder(text);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private IEnumerable<ValidationResult> ValidateOperations()
    {
        var format = LogFormat?.Trim().ToLowerInvariant();
        if (format != "simple" && format != "json")
            yield return new ValidationResult("The LogFormat setting must be \"simple\" or \"json\".", [nameof(LogFormat)]);
        if (Storage?.Trim().ToLowerInvariant() == "postgres" && !string.IsNullOrWhiteSpace(PostgresConnectionString) && !IsConnectionString(PostgresConnectionString))
            yield return new ValidationResult("PostgresConnectionString is not a connection string (Host=...;Database=...).", [nameof(PostgresConnectionString)]);
        if (PostgresMinPoolSize > PostgresMaxPoolSize)
            yield return new ValidationResult("PostgresMinPoolSize must not be above PostgresMaxPoolSize.", [nameof(PostgresMinPoolSize)]);
        foreach (var address in AdminAddresses.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!IPNetwork.TryParse(address, out _) && !IPAddress.TryParse(address, out _))
                yield return new ValidationResult($"AdminAddresses: \"{address}\" is not an IP address or network.", [nameof(AdminAddresses)]);
    }
}
