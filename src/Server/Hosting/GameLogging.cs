using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Yumlira.Server.Hosting;

/// <summary>Log levels and format: one line (or one JSON object) per entry, request lines only when asked for.</summary>
internal static class GameLogging
{
    public static void Configure(ILoggingBuilder logging, GameServerOptions options)
    {
        logging.SetMinimumLevel(options.MinimumLogLevel);
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A client that stops sending a body is its own business: it is answered 400 and counted, not reported twice.
        logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.Error);
        // A failing probe is answered 503 and read by whoever polls it; a line per poll would bury the log.
        logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.Critical);
        if (options.LogRequests) logging.AddFilter(RequestLogging.Category, LogLevel.Debug);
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
        logging.AddConsole(console => console.FormatterName = options.LogsAsJson ? ConsoleFormatterNames.Json : ConsoleFormatterNames.Simple);
    }
}
