using Microsoft.Extensions.Logging;

namespace Yumlira.Server.Hosting;

/// <summary>Log levels and format: one line per entry, request lines only when asked for.</summary>
internal static class GameLogging
{
    public static void Configure(ILoggingBuilder logging, GameServerOptions options)
    {
        logging.SetMinimumLevel(options.MinimumLogLevel);
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A client that stops sending a body is its own business: it is answered 400 and counted, not reported twice.
        logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.Error);
        // A connection turned away at the cap is counted and summed up once a minute by the connection limits.
        logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        if (options.LogRequests) logging.AddFilter(RequestLogging.Category, LogLevel.Debug);
        logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.UseUtcTimestamp = true;
            console.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
        });
    }
}
