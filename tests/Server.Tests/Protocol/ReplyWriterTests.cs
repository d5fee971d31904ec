using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Yumlira.Server.Api;
using Yumlira.Server.Replies;

namespace Yumlira.Server.Tests.Protocol;

/// <summary>
/// A JSON reply is written through one buffer per thread. A response whose start has to wait (a start callback
/// that awaits something) must still send its own bytes, even when the same thread wrote other replies meanwhile.
/// </summary>
public class ReplyWriterTests
{
    [Fact]
    public async Task A_reply_whose_start_waits_keeps_its_own_bytes()
    {
        var late = new Body(startsAtOnce: false);
        var first = new DefaultHttpContext();
        first.Features.Set<IHttpResponseBodyFeature>(late);
        var waiting = new JsonReplyResult(Reply("first", 500)).ExecuteAsync(first);
        Assert.False(waiting.IsCompleted);

        // Another reply on the same thread before the first one's start completes, into the same kept buffer.
        var prompt = new Body(startsAtOnce: true);
        var second = new DefaultHttpContext();
        second.Features.Set<IHttpResponseBodyFeature>(prompt);
        await new JsonReplyResult(Reply("second", 3)).ExecuteAsync(second);

        late.Start();
        await waiting;
        Assert.Equal(Expected("first", 500), late.Text());
        Assert.Equal(Expected("second", 3), prompt.Text());
        Assert.Equal(late.Text().Length, first.Response.ContentLength);
    }

    private static ReplyObject Reply(string name, int items)
    {
        var reply = new ReplyObject { ["result"] = "ok", ["name"] = name };
        var list = new ReplyArray();
        for (var i = 0; i < items; i++) list.Add(i);
        reply["items"] = list;
        return reply;
    }

    private static string Expected(string name, int items) =>
        $"{{\"result\":\"ok\",\"name\":\"{name}\",\"items\":[{string.Join(",", Enumerable.Range(0, items))}]}}";

    /// <summary>A response body into memory whose start completes at once or only when told.</summary>
    private sealed class Body(bool startsAtOnce) : IHttpResponseBodyFeature
    {
        private readonly MemoryStream _bytes = new();
        private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private PipeWriter? _writer;

        public Stream Stream => _bytes;
        public PipeWriter Writer => _writer ??= PipeWriter.Create(_bytes);
        public void Start() => _started.SetResult();
        public string Text() => System.Text.Encoding.UTF8.GetString(_bytes.ToArray());
        public Task StartAsync(CancellationToken cancellationToken = default) => startsAtOnce ? Task.CompletedTask : _started.Task;
        public Task CompleteAsync() => Task.CompletedTask;
        public void DisableBuffering() { }
        public Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    }
}
