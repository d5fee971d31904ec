using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Yumlira.Server.Replies;

namespace Yumlira.Server.Api;

/// <summary>
/// Writes a reply with a JSON writer into a buffer kept per thread, then copies it into the response with its
/// length, the way a text reply goes out. Nothing per reply but the bytes themselves.
/// </summary>
public sealed class JsonReplyResult(ReplyObject json) : IResult
{
    private const int KeptBufferBytes = 256 * 1024;

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    public Task ExecuteAsync(HttpContext http)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        var writer = _writer ??= new Utf8JsonWriter(buffer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        json.WriteTo(writer);
        writer.Flush();

        var response = http.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = buffer.WrittenCount;
        var body = response.BodyWriter;
        // The headers go first, so the body is written once, straight behind them; bytes written before the headers
        // would be held in blocks of their own and copied again. Starting waits only for start callbacks, if any are set.
        var started = response.StartAsync();
        Task written;
        if (started.IsCompletedSuccessfully)
        {
            body.Write(buffer.WrittenSpan); // copied before anything awaits, so the thread's buffer is free again
            written = body.FlushAsync().AsTask();
        }
        else written = WriteOnceStartedAsync(started, body, buffer.WrittenSpan.ToArray()); // the buffer serves other replies meanwhile
        if (buffer.Capacity > KeptBufferBytes) (_buffer, _writer) = (null, null);
        return written;
    }

    private static async Task WriteOnceStartedAsync(Task started, System.IO.Pipelines.PipeWriter body, byte[] reply)
    {
        await started;
        await body.WriteAsync(reply);
    }
}
