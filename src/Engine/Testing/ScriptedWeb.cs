namespace Yumlira.Engine.Testing;

/// <summary>One request the game sent: address, form fields in order, and the bearer token when one went with it.</summary>
public sealed record RecordedRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Fields, string? BearerToken = null)
{
    public string Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
    public IEnumerable<string> FieldNames => Fields.Select(f => f.Key);
    /// <summary>The address's path after the host ("/api/init").</summary>
    public string Path => Uri.TryCreate(Url, UriKind.Absolute, out var u) ? u.AbsolutePath : Url;
}

/// <summary>
/// An in-memory web for tests: answers each request from a script and records it. Replies are
/// delivered when the test releases them (held) or at once, always through a completed task so
/// the game sees them at its next frame.
/// </summary>
public sealed class ScriptedWeb : IWebClient
{
    readonly List<(Func<RecordedRequest, bool> match, Func<RecordedRequest, WebResponse> reply)> rules = new();
    readonly List<(RecordedRequest request, TaskCompletionSource<WebResponse> done, Func<RecordedRequest, WebResponse> reply)> held = new();

    public List<RecordedRequest> Requests { get; } = new();
    /// <summary>When true, replies wait for <see cref="ReleaseAll"/>.</summary>
    public bool Hold { get; set; }
    /// <summary>The answer to requests no rule matches (404 by default).</summary>
    public Func<RecordedRequest, WebResponse> Fallback { get; set; } = _ => new WebResponse { StatusCode = 404, Error = "HTTP/1.1 404 Not Found" };

    public static WebResponse Json(string body, int status = 200) =>
        new() { StatusCode = status, Bytes = System.Text.Encoding.UTF8.GetBytes(body), Error = status >= 400 ? "HTTP/1.1 " + status : "" };

    public static WebResponse NetworkDown() => new() { IsNetworkError = true, Error = "Cannot connect to destination host" };

    /// <summary>Answers requests whose path ends with the given endpoint ("/init"). Later rules win.</summary>
    public ScriptedWeb On(string endpoint, Func<RecordedRequest, WebResponse> reply)
    {
        rules.Insert(0, (r => r.Path.EndsWith(endpoint, StringComparison.Ordinal), reply));
        return this;
    }

    public ScriptedWeb On(string endpoint, string jsonBody) => On(endpoint, _ => Json(jsonBody));

    public IEnumerable<RecordedRequest> To(string endpoint) => Requests.Where(r => r.Path.EndsWith(endpoint, StringComparison.Ordinal));

    public Task<WebResponse> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default, string? bearerToken = null) =>
        Answer(new RecordedRequest("POST", url, fields.ToList(), bearerToken), ct);

    public Task<WebResponse> GetAsync(string url, CancellationToken ct = default, string? bearerToken = null) =>
        Answer(new RecordedRequest("GET", url, Array.Empty<KeyValuePair<string, string>>(), bearerToken), ct);

    Task<WebResponse> Answer(RecordedRequest r, CancellationToken ct)
    {
        Requests.Add(r);
        var reply = rules.FirstOrDefault(x => x.match(r)).reply ?? Fallback;
        if (!Hold) return Task.FromResult(reply(r));
        var tcs = new TaskCompletionSource<WebResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        ct.Register(() => tcs.TrySetCanceled(ct));
        held.Add((r, tcs, reply));
        return tcs.Task;
    }

    public int HeldCount => held.Count(h => !h.done.Task.IsCompleted);

    /// <summary>Delivers every held reply.</summary>
    public void ReleaseAll()
    {
        var batch = held.ToArray();
        held.Clear();
        foreach (var (r, done, reply) in batch) done.TrySetResult(reply(r));
    }
}
