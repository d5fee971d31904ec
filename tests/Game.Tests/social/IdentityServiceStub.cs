/*
 * Stands in for the HTTP layer under the social client: SendAsync decodes the form, records the
 * call and returns the answer scripted for its path, without opening a connection.
 */
using System.Net;
using System.Text;

namespace Yumlira.Game.Tests.Social;

/// <summary>The game server's social identity service, scripted: records each call and answers by path.</summary>
sealed class IdentityServiceStub : HttpMessageHandler
{
    public sealed record Call(string Method, string Path, string? Token, Dictionary<string, string> Form);

    readonly Dictionary<string, (HttpStatusCode status, string body)> answers = new();
    public List<Call> Calls { get; } = new();
    /// <summary>When set, no answer comes: the service cannot be reached.</summary>
    public bool Down { get; set; }

    /// <summary>
    /// A second call for the same path replaces the first answer; returning the stub lets calls be
    /// chained.
    /// </summary>
    public IdentityServiceStub On(string path, string body, HttpStatusCode status = HttpStatusCode.OK)
    {
        answers[path] = (status, body);
        return this;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var form = new Dictionary<string, string>();
        if (request.Content != null)
            foreach (var pair in (await request.Content.ReadAsStringAsync(ct)).Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splitting into at most two parts keeps an = inside the value: a=b=c gives b=c
                // for a.
                var kv = pair.Split('=', 2);
                form[WebUtility.UrlDecode(kv[0])] = kv.Length > 1 ? WebUtility.UrlDecode(kv[1]) : "";
            }
        // Recorded before Down is looked at, so attempts that fail are counted too.
        Calls.Add(new Call(request.Method.Method, request.RequestUri!.AbsolutePath, request.Headers.Authorization?.Parameter, form));
        if (Down) throw new HttpRequestException("Connection refused (127.0.0.1:5080)");
        // The path must match exactly; one with no script gets 404 and an empty body.
        var (status, body) = answers.TryGetValue(request.RequestUri.AbsolutePath, out var a) ? a : (HttpStatusCode.NotFound, "");
        return new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    }
}
