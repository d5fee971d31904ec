using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Yumlira.Server;

/// <summary>Everything the game server needs to run, whether stand-alone or inside the desktop client.</summary>
public sealed class GameServerOptions
{
    /// <summary>Secret that ends every request signature (16 printable characters).</summary>
    public string PassPhrase { get; set; } = "";

    /// <summary>Secret that ends every share-link signature (31 printable characters).</summary>
    public string LinksPassPhrase { get; set; } = "";

    /// <summary>Canvas address the share links point into: absolute, or a path such as "/canvas/".</summary>
    public string FbAppUrl { get; set; } = "/canvas/";

    /// <summary>The game's public short link, the base of the personal share link.</summary>
    public string ShortLink { get; set; } = "";

    /// <summary>"sqlite" or "postgres".</summary>
    public string Storage { get; set; } = "sqlite";

    /// <summary>SQLite file; empty means server.db in the user's local data folder.</summary>
    public string SqlitePath { get; set; } = "";

    public string PostgresConnectionString { get; set; } = "";

    /// <summary>Loopback port of the embedded host; 0 picks a free one.</summary>
    public int Port { get; set; }

    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Folder with the game content and pictures; empty means the Content folder next to the server assembly.</summary>
    public string ContentPath { get; set; } = "";

    /// <summary>Lowest level written to the log (the embedded host and the tests turn it down).</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>Signed requests one device may send in a burst before it is slowed down.</summary>
    public int RateLimitBurst { get; set; } = 120;

    /// <summary>Signed requests per second one device earns back.</summary>
    public double RateLimitPerSecond { get; set; } = 20;

    public static GameServerOptions FromConfiguration(IConfiguration configuration)
    {
        var options = new GameServerOptions();
        options.PassPhrase = configuration["PassPhrase"] ?? options.PassPhrase;
        options.LinksPassPhrase = configuration["LinksPassPhrase"] ?? options.LinksPassPhrase;
        options.FbAppUrl = configuration["FbAppUrl"] ?? options.FbAppUrl;
        options.ShortLink = configuration["ShortLink"] ?? options.ShortLink;
        options.Storage = configuration["Storage"] ?? options.Storage;
        options.SqlitePath = configuration["SqlitePath"] ?? options.SqlitePath;
        options.PostgresConnectionString = configuration["PostgresConnectionString"] ?? options.PostgresConnectionString;
        options.ContentPath = configuration["ContentPath"] ?? options.ContentPath;
        if (int.TryParse(configuration["Port"], out var port)) options.Port = port;
        if (int.TryParse(configuration["RateLimitBurst"], out var burst)) options.RateLimitBurst = burst;
        if (double.TryParse(configuration["RateLimitPerSecond"], System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var rate)) options.RateLimitPerSecond = rate;
        return options;
    }

    internal string ResolvedContentPath() =>
        string.IsNullOrEmpty(ContentPath) ? Path.Combine(AppContext.BaseDirectory, "Content") : ContentPath;

    internal string ResolvedSqlitePath()
    {
        if (!string.IsNullOrEmpty(SqlitePath)) return SqlitePath;
        var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "yumlira");
        return Path.Combine(folder, "server.db");
    }

    private static bool IsPrintableAscii(string text) => text.All(c => c >= '!' && c <= '~');

    /// <summary>Refuses settings the server cannot run safely with, before anything listens.</summary>
    internal void Validate()
    {
        if (string.IsNullOrEmpty(PassPhrase)) throw new InvalidOperationException("The PassPhrase setting is empty.");
        if (string.IsNullOrEmpty(LinksPassPhrase)) throw new InvalidOperationException("The LinksPassPhrase setting is empty.");
        if (!IsPrintableAscii(PassPhrase) || !IsPrintableAscii(LinksPassPhrase))
            throw new InvalidOperationException("The pass phrases must be printable ASCII characters.");
        var storage = Storage?.Trim().ToLowerInvariant();
        if (storage != "sqlite" && storage != "postgres")
            throw new InvalidOperationException("The Storage setting must be \"sqlite\" or \"postgres\".");
        if (storage == "postgres" && string.IsNullOrWhiteSpace(PostgresConnectionString))
            throw new InvalidOperationException("Storage is \"postgres\" but PostgresConnectionString is empty.");
    }
}
