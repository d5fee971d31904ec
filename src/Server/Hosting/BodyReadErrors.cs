using Microsoft.AspNetCore.Http;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Hosting;

/// <summary>
/// A body Kestrel stopped reading (over its size limit, broken chunks, arriving too slowly) is the client's
/// fault wherever it was read: answered 400 with the reason and counted with the other refusals, never a 500
/// with stack traces. Sits inside the exception handler so that one never sees it.
/// </summary>
public static class BodyReadErrors
{
    /// <summary>Answers the request the body of which Kestrel stopped reading, before its response started.</summary>
    public static async Task AnswerAsync(HttpContext http, BadHttpRequestException error, RefusalCounter refusals)
    {
        var reason = SignedFormReader.BodyRefusal(error);
        refusals.Add(reason);
        http.Items["refusal"] = RefusalCounter.ToName(reason);
        http.Response.Clear();
        http.Response.StatusCode = StatusCodes.Status400BadRequest;
        await http.Response.WriteAsync(RefusalCounter.ToName(reason));
    }
}
