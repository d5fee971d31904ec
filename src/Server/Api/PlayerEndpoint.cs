using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yumlira.Protocol;
using Yumlira.Server.Limits;
using Yumlira.Server.Players;
using Yumlira.Server.Protocol;
using Yumlira.Server.Replies;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Api;

/// <summary>
/// The shape shared by every game endpoint: read and check the signed form, find the player, run the rule
/// inside one unit of work, commit, answer. A refused request answers 400, 403 or 429 and changes nothing.
/// </summary>
public static class PlayerEndpoint
{
    public static IEndpointConventionBuilder MapPlayerPost(this IEndpointRouteBuilder group, ApiEndpoint endpoint,
        Func<PlayerCall, Reply> rule) =>
        group.Map(endpoint, call => new ValueTask<Reply>(rule(call)), createUnknownDevice: false, readOnly: false, changes: null);

    public static IEndpointConventionBuilder MapPlayerPost(this IEndpointRouteBuilder group, ApiEndpoint endpoint,
        Func<PlayerCall, Task<Reply>> rule, bool createUnknownDevice = false) =>
        group.Map(endpoint, call => new ValueTask<Reply>(rule(call)), createUnknownDevice, readOnly: false, changes: null);

    /// <summary>
    /// An endpoint whose rule only looks at the player: nothing is written back, so the player is never
    /// serialised again to see whether it changed (debug builds still check that it did not).
    /// </summary>
    public static IEndpointConventionBuilder MapPlayerRead(this IEndpointRouteBuilder group, ApiEndpoint endpoint,
        Func<PlayerCall, Reply> rule) =>
        group.Map(endpoint, call => new ValueTask<Reply>(rule(call)), createUnknownDevice: false, readOnly: true, changes: null);

    /// <summary>
    /// An endpoint whose rule seldom changes the player: it runs as a read (shared state, no turn, no commit) unless
    /// <paramref name="changes"/> says that this time the rule would change something, and then as a write.
    /// </summary>
    public static IEndpointConventionBuilder MapPlayerReadUnlessChanged(this IEndpointRouteBuilder group, ApiEndpoint endpoint,
        Func<PlayerCall, bool> changes, Func<PlayerCall, Reply> rule, bool createUnknownDevice = false) =>
        group.Map(endpoint, call => new ValueTask<Reply>(rule(call)), createUnknownDevice, readOnly: true, changes);

    /// <summary>Everything a request needs that is the same for every request of the endpoint, made once when it is mapped.</summary>
    private static IEndpointConventionBuilder Map(this IEndpointRouteBuilder group, ApiEndpoint endpoint, Func<PlayerCall, ValueTask<Reply>> rule,
        bool createUnknownDevice, bool readOnly, Func<PlayerCall, bool>? changes)
    {
        var log = group.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger("Yumlira.Server.Game");
        // Taken here, once: a request then opens no service scope of its own to find them.
        var services = group.ServiceProvider.GetRequiredService<GameServices>();
        return group.MapPost(endpoint.Path, async http =>
        {
            var result = await HandleAsync(http, services, log, endpoint, rule, createUnknownDevice, readOnly, changes);
            await result.ExecuteAsync(http);
        });
    }

    private static async ValueTask<IResult> HandleAsync(HttpContext http, GameServices services, ILogger log, ApiEndpoint endpoint,
        Func<PlayerCall, ValueTask<Reply>> rule, bool createUnknownDevice, bool readOnly, Func<PlayerCall, bool>? changes)
    {
        var form = await services.Forms.ReadAsync(http.Request, endpoint);
        if (form.Refusal is { } refusal) return Refuse(http, services, refusal);
        var deviceId = form.DeviceId;
        if (!(await services.DeviceLimiter.TakeAsync(deviceId, http.RequestAborted)).Allowed) return Refuse(http, services, RefusalReason.RateLimited);

        try
        {
            Reply reply;
            try
            {
                reply = await RunRuleAsync(http, services, deviceId, form.Fields, rule, readOnly, changes);
            }
            catch (UnknownDeviceException) when (createUnknownDevice)
            {
                // Only a device never seen before pays for the second look; a returning player's start-up reads once.
                if (!await CreateAsync(http, services, deviceId)) return Refuse(http, services, RefusalReason.CreationLimited);
                reply = await RunRuleAsync(http, services, deviceId, form.Fields, rule, readOnly, changes);
            }
            return reply.Text != null
                ? Results.Text(reply.Text, "text/plain; charset=utf-8")
                : new JsonReplyResult(reply.Json!);
        }
        catch (BadValueException)
        {
            return Refuse(http, services, RefusalReason.BadValue);
        }
        catch (UnknownDeviceException)
        {
            return Refuse(http, services, RefusalReason.UnknownDevice);
        }
        catch (StorageBusyException)
        {
            services.Refusals.Add(RefusalReason.Busy);
            http.Items["refusal"] = RefusalCounter.ToName(RefusalReason.Busy);
            log.LogWarning("Request on {Path} given up after too many conflicting writes", http.Request.Path.Value);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async ValueTask<Reply> RunRuleAsync(HttpContext http, GameServices services, string deviceId, FormFields fields,
        Func<PlayerCall, ValueTask<Reply>> rule, bool readOnly, Func<PlayerCall, bool>? changes)
    {
        if (changes is null) return (await RunOnceAsync(http, services, deviceId, fields, rule, readOnly, null))!;
        // Read first; only a call that turns out to change the player runs again, as a write in the device's turn.
        return await RunOnceAsync(http, services, deviceId, fields, rule, readOnly: true, changes)
               ?? (await RunOnceAsync(http, services, deviceId, fields, rule, readOnly: false, null))!;
    }

    /// <summary>The rule in one unit of work; null when <paramref name="changes"/> says a read will not do.</summary>
    private static ValueTask<Reply?> RunOnceAsync(HttpContext http, GameServices services, string deviceId, FormFields fields,
        Func<PlayerCall, ValueTask<Reply>> rule, bool readOnly, Func<PlayerCall, bool>? changes) =>
        // A reading request writes nothing, so it need not wait its turn behind the same device's writes.
        services.Runner.RunValueAsync<Reply?>(readOnly ? null : deviceId, async unit =>
        {
            unit.ReadOnly = readOnly;
            var player = await unit.ByDeviceAsync(deviceId) ?? throw new UnknownDeviceException();
            var ctx = services.NewRuleContext();
            http.Features.Set(new RequestPlayer(player.Id, deviceId));
            var call = new PlayerCall(player, fields, ctx, unit);
            if (changes != null && changes(call)) return null;
            var reply = await rule(call);
            // Built here, once, for every reply that kept it a place: after the rule, before the commit.
            if (reply.Json is { HasPlayerRecordPlace: true } json) json.FillPlayerRecord(PlayerRecord.Build(player, ctx, call.Greeting));
            return reply;
        }, http.RequestAborted);

    /// <summary>
    /// A device never seen before becomes a new player, committed before its first reply is built, unless its
    /// client address has made too many players lately (false). Known devices never take from that allowance.
    /// </summary>
    private static async Task<bool> CreateAsync(HttpContext http, GameServices services, string deviceId)
    {
        var ct = http.RequestAborted;
        var address = ClientAddress.Key(http.Connection.RemoteIpAddress, services.Options.AddressPrefixLengthIPv6);
        if (!(await services.NewPlayerLimiter.TakeAsync(address, ct)).Allowed || !(await services.AllNewPlayersLimiter.TakeAsync("", ct)).Allowed)
            return false;
        await services.Runner.RunAsync(deviceId, async unit =>
        {
            if (await unit.ByDeviceAsync(deviceId) != null) return 0;
            unit.Create(deviceId, NewPlayers.Create(services.NewRuleContext()));
            return 0;
        }, ct);
        return true;
    }

    public static IResult Refuse(HttpContext http, GameServices services, RefusalReason reason)
    {
        services.Refusals.Add(reason);
        http.Items["refusal"] = RefusalCounter.ToName(reason);
        var status = reason switch
        {
            RefusalReason.BadSignature or RefusalReason.UnknownDevice or RefusalReason.BadLink or RefusalReason.ExpiredLink
                => StatusCodes.Status403Forbidden,
            RefusalReason.RateLimited or RefusalReason.CreationLimited => StatusCodes.Status429TooManyRequests,
            _ => StatusCodes.Status400BadRequest,
        };
        return Results.Text(RefusalCounter.ToName(reason), "text/plain; charset=utf-8", statusCode: status);
    }

    private sealed class UnknownDeviceException : Exception;
}
