using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace Yumlira.Server.Hosting;

/// <summary>Log levels and format: one line (or one JSON object) per entry, request lines only when asked for.</summary>
internal static class GameLogging
{
    public static void Configure(ILoggingBuilder logging, IServiceCollection services)
    {
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Only the request lines of this category are ever wanted, and the request log writes its own; while it is on at
        // all, every request gets a log scope and an activity made for it. A failed start still reaches the host's log.
        logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        // A client that stops sending a body is its own business: it is answered 400 and counted, not reported twice.
        logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.Error);
        // A failing probe is answered 503 and read by whoever polls it; a line per poll would bury the log.
        logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.Critical);
        // A connection turned away at the cap is counted and summed up once a minute by the connection limits.
        logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        // The levels the settings ask for, read once the settings are known.
        services.AddOptions<LoggerFilterOptions>().Configure<IOptions<GameServerOptions>>((filters, settings) =>
        {
            filters.MinLevel = settings.Value.MinimumLogLevel;
            if (settings.Value.LogRequests) filters.Rules.Add(new LoggerFilterRule(null, RequestLogging.Category, LogLevel.Debug, null));
        });
        logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.UseUtcTimestamp = true;
            console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
        });
        logging.AddJsonConsole(console =>
        {
            console.UseUtcTimestamp = true;
            console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
        });
        // Both formats are set up; the LogFormat setting picks one (json: one object per line, for log collectors).
        services.AddOptions<ConsoleLoggerOptions>().Configure<IOptions<GameServerOptions>>((console, settings) =>
            console.FormatterName = settings.Value.LogsAsJson ? ConsoleFormatterNames.Json : ConsoleFormatterNames.Simple);
    }
}
