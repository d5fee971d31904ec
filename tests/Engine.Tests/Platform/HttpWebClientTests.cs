/*
 * Runs HttpWebClient against RawHttpServer instances on loopback and checks what comes back as a
 * reply and what each server received. Failures of the network, the time-out, a refused redirect
 * or an oversized body come back as a reply with IsNetworkError set, while the caller's own
 * cancellation is thrown. Redirect tests start a second server and read its Seen queue, because an
 * error reply alone would not prove that nothing was sent there. Calls that carry a form or a
 * token are held to stricter redirect rules than plain picture downloads.
 */
#nullable enable
using Yumlira.Engine;

namespace Yumlira.Engine.Tests.Platform;

/// <summary>
/// The real web client against servers that misbehave on purpose: one that drips or never answers,
/// one that sends a signed form elsewhere, one that sends more than any reply of the game.
/// </summary>
public class HttpWebClientTests
{
    static readonly KeyValuePair<string, string>[] SignedForm = [new("deviceId", "0123456789abcdef"), new("vh", "signature")];
    /// <summary>
    /// Passed as the client's time-out. It must stay far below the length of the stalls in these
    /// tests, yet leave a loopback reply ample time.
    /// </summary>
    static readonly TimeSpan Short = TimeSpan.FromSeconds(1);

    public static TheoryData<string> Stalls => new() { "drips its reply", "sends headers and then nothing", "never answers" };

    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task A_server_that_stalls_fails_as_a_network_error_once_the_time_out_passes(string stall)
    {
        // A dripped byte every 200 ms would take 200 seconds for the promised 1000, with no long
        // silence in between. With a time-out of one second the client has to give up after about
        // five bytes, so the limit must span the whole reply and not restart at each read.
        using var server = new RawHttpServer(async (_, s, ct) =>
        {
            if (stall == "never answers") { await Task.Delay(Timeout.Infinite, ct); return; }
            await RawHttpServer.Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n", ct);
            await s.FlushAsync(ct);
            for (int i = 0; i < 1000; i++)
            {
                if (stall == "drips its reply") { await RawHttpServer.Write(s, "x", ct); await s.FlushAsync(ct); }
                await Task.Delay(200, ct);
            }
        });
        var reply = await new HttpWebClient(Short).PostFormAsync(server.Url() + "/api/init", SignedForm, TestContext.Current.CancellationToken);
        Assert.True(reply.IsNetworkError);
        Assert.True(reply.IsError);
    }

    /// <summary>
    /// Text that is not a whole number above zero gives the default of 30 instead of an error. The
    /// last case, 99999999999, is all digits but larger than an int can hold (2147483647), and it
    /// falls back as well.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData(null, 30)]
    [InlineData("", 30)]
    [InlineData("0", 30)]
    [InlineData("-3", 30)]
    [InlineData("half a minute", 30)]
    [InlineData("99999999999", 30)]
    public void The_time_out_setting_is_whole_seconds_above_zero_else_thirty(string? setting, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), HttpWebClient.TimeoutSetting(setting));

    [Fact]
    public async Task A_cancelled_request_is_the_callers_cancellation_not_a_network_error()
    {
        using var server = new RawHttpServer((_, _, ct) => Task.Delay(Timeout.Infinite, ct));
        // The token fires after 200 ms, long before the client's own 30 seconds, so only the
        // caller can have ended this request. Mixing up the two would report a deliberate stop as
        // a network failure.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => new HttpWebClient(TimeSpan.FromSeconds(30)).GetAsync(server.Url() + "/p.png", cancel.Token));
    }

    /// <summary>
    /// Statuses 307 and 308 keep the method and body, so following them elsewhere would hand over
    /// the signed form. After a 302 or 303 clients commonly go on with a GET, which would drop the
    /// form even on the same server.
    /// </summary>
    public static TheoryData<int, string> Redirects => new()
    {
        { 307, "another port" },
        { 308, "another host name" },
        { 302, "same server" },
        { 303, "same server" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task A_signed_form_follows_no_redirect_off_its_server_nor_one_that_turns_it_into_a_get(int status, string target)
    {
        using var other = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 200, "{}", ct));
        // Filled in after both servers exist, since it needs their ports. The lambda captures the
        // variable, not its value, so the request that comes later sees the final text.
        string? location = null;
        using var server = new RawHttpServer((r, s, ct) => r.Path == "/api/init"
            ? RawHttpServer.Reply(s, status, "", ct, "Location: " + location + "\r\n")
            : RawHttpServer.Reply(s, 200, "{\"moved\":1}", ct));
        // The "another host name" case leads to the very same listener and port, by the name
        // localhost in place of 127.0.0.1. It is refused all the same, so the host is compared as
        // written and not by the address it resolves to.
        location = target switch
        {
            "another port" => other.Url() + "/api/init",
            "another host name" => "http://localhost:" + server.Port + "/api/init",
            _ => "/api/moved",
        };
        var reply = await new HttpWebClient(Short).PostFormAsync(server.Url() + "/api/init", SignedForm, TestContext.Current.CancellationToken);
        Assert.True(reply.IsNetworkError);
        Assert.Empty(other.Seen);
        // A single entry proves that no second request came, neither to /api/moved nor to
        // /api/init under the other name.
        Assert.Equal(["/api/init"], server.Seen.Select(r => r.Path));
    }

    [Fact]
    public async Task A_call_carrying_a_bearer_token_follows_no_redirect_off_its_server()
    {
        using var other = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 200, "{}", ct));
        // This is a GET answered by a 302, the same exchange that succeeds for a picture below.
        // Only the bearer token makes the difference.
        using var server = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 302, "", ct, "Location: " + other.Url() + "/social/me\r\n"));
        var reply = await new HttpWebClient(Short).GetAsync(server.Url() + "/social/me", TestContext.Current.CancellationToken, bearerToken: "tok-abc");
        Assert.True(reply.IsNetworkError);
        Assert.Empty(other.Seen);
    }

    [Fact]
    public async Task A_signed_form_moved_on_its_own_server_is_sent_again_whole()
    {
        // The Location is relative, so the client has to resolve it against the first address,
        // which keeps scheme, host and port the same.
        using var server = new RawHttpServer((r, s, ct) => r.Path == "/api/init"
            ? RawHttpServer.Reply(s, 307, "", ct, "Location: /api/v2/init\r\n")
            : RawHttpServer.Reply(s, 200, "{\"ok\":1}", ct));
        var reply = await new HttpWebClient(Short).PostFormAsync(server.Url() + "/api/init", SignedForm, TestContext.Current.CancellationToken);
        Assert.Equal((200, "{\"ok\":1}"), (reply.StatusCode, reply.Text));
        Assert.Equal(["/api/init", "/api/v2/init"], server.Seen.Select(r => r.Path));
        // Both requests must carry the full body, in the order of the pairs in SignedForm. A body
        // that could be read only once would arrive empty the second time.
        Assert.All(server.Seen, r => Assert.Equal("deviceId=0123456789abcdef&vh=signature", r.Body));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/p.png")]
    public async Task A_picture_moved_off_the_web_is_a_failed_download(string location)
    {
        // The 302 itself is well formed. Only the scheme of its target is wrong, so the client has
        // to end with an error and not with the redirect as its reply.
        using var server = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 302, "", ct, "Location: " + location + "\r\n"));
        var reply = await new HttpWebClient(Short).GetAsync(server.Url() + "/p.png", TestContext.Current.CancellationToken);
        Assert.True(reply.IsNetworkError);
    }

    [Fact]
    public async Task A_picture_may_move_to_another_server()
    {
        using var other = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 200, "picture", ct));
        using var server = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 302, "", ct, "Location: " + other.Url() + "/p.png\r\n"));
        var reply = await new HttpWebClient(Short).GetAsync(server.Url() + "/p.png", TestContext.Current.CancellationToken);
        Assert.Equal((200, "picture"), (reply.StatusCode, reply.Text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_reply_longer_than_any_of_the_game_is_cut_off_as_a_failed_request(bool toldUpFront)
    {
        using var server = new RawHttpServer(async (_, s, ct) =>
        {
            long length = HttpWebClient.MaxReplyBytes + 1L;
            // Without a Content-Length the body simply runs until the connection closes, so the
            // client cannot refuse it from the headers and must count the bytes as they arrive.
            await RawHttpServer.Write(s, "HTTP/1.1 200 OK\r\n" + (toldUpFront ? "Content-Length: " + length + "\r\n" : "") + "Connection: close\r\n\r\n", ct);
            var chunk = new byte[1 << 16];
            // Sends whole 64 KiB chunks and so may pass the length by part of one. Once the client
            // hangs up, WriteAsync throws and the server's Serve method swallows it.
            for (long sent = 0; sent < length; sent += chunk.Length) await s.WriteAsync(chunk, ct);
        });
        var reply = await new HttpWebClient(TimeSpan.FromSeconds(30)).GetAsync(server.Url() + "/p.png", TestContext.Current.CancellationToken);
        Assert.True(reply.IsNetworkError);
        // The part already received is dropped too, so a caller cannot mistake a cut-off body for
        // a picture.
        Assert.Empty(reply.Bytes);
    }
}
