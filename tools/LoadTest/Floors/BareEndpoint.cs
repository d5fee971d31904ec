using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Yumlira.Tools.LoadTest.Floors;

/// <summary>
/// The floor of every endpoint: ASP.NET Core answering "ok" with nothing of the game in the way. Its form endpoint
/// ("/api/..." by POST) reads the very form the game's endpoint reads, so a read is held against the same bytes in.
/// </summary>
public sealed class BareEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;

    private BareEndpoint(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    public string Url { get; }

    /// <param name="largeReply">Also answered at "/large": as many bytes as a big game reply, to show what sending them costs.</param>
    public static async Task<BareEndpoint> StartAsync(byte[] largeReply)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        app.MapGet("/", () => Results.Text("ok"));
        app.MapGet("/large", () => Results.Bytes(largeReply, "application/json; charset=utf-8"));
        app.MapPost("/api/{**endpoint}", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            return form.Count > 0 ? Results.Text("ok") : Results.BadRequest();
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new BareEndpoint(app, "http://127.0.0.1:" + new Uri(address).Port);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
