using Microsoft.AspNetCore.Builder;

namespace Yumlira.Server.Hosting;

/// <summary>Tells the connection limits when a connection is in a request and when it fell idle.</summary>
internal static class ConnectionActivity
{
    public static void UseConnectionActivity(this IApplicationBuilder app, ConnectionLimits limits) =>
        app.Use(async (http, next) =>
        {
            var id = http.Connection.Id;
            limits.Shedding.RequestStarted(id);
            try
            {
                await next(http);
            }
            finally
            {
                limits.Shedding.RequestEnded(id);
            }
        });
}
