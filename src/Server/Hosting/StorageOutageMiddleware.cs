using Microsoft.AspNetCore.Http;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Hosting;

/// <summary>A request that met a storage failure is answered 503 with Retry-After, counted, and logged only through the outage.</summary>
public static class StorageOutageMiddleware
{
    /// <summary>Set on such a request, so the request log does not write a line for each one.</summary>
    public const string ItemKey = "storageOutage";
    public const int RetryAfterSeconds = 5;

    /// <summary>Answers a request that met a storage failure before its response started.</summary>
    public static async Task AnswerAsync(HttpContext http, Exception error, StorageOutage outage, RefusalCounter refusals)
    {
        outage.Failed(error);
        refusals.Add(RefusalReason.StorageUnavailable);
        http.Items[ItemKey] = true;
        http.Items["refusal"] = "storageUnavailable";
        http.Response.Clear();
        http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        http.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (http.Request.Path.StartsWithSegments("/social"))
        {
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync("{\"error\":\"storageUnavailable\"}");
        }
        else
        {
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync("storageUnavailable");
        }
    }
}
