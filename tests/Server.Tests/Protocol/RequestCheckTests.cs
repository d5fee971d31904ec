/*
 * Checks what the server turns away before a request reaches the game: malformed forms, wrong
 * signatures, unknown devices, too many calls and bodies cut short. SignedClient.Sign builds a
 * correct form, and the tests spoil one thing at a time so that the status can be pinned to that
 * cause. Where nothing may change, the player is read from storage before and after, or looked up
 * and found missing. Forms are encoded by hand or sent over a raw socket where a normal client
 * would not produce the fault.
 */
using System.Net;
using System.Text;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Protocol;

public class RequestCheckTests : ServerTests
{
    private static StringContent Form(string body) => new(body, Encoding.UTF8, "application/x-www-form-urlencoded");

    /// <summary>
    /// Keeps the order of the pairs as given, which the reordered row depends on.
    /// </summary>
    private static string Encode(IEnumerable<KeyValuePair<string, string>> form) =>
        string.Join("&", form.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    /// <summary>
    /// Called directly by the test and not through MemberData, because the signatures cover the id
    /// of a player that exists only once the server runs.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BrokenForms(string deviceId)
    {
        var good = SignedClient.Sign(deviceId, ("recipeId", "1"));
        // Take(2) keeps deviceId and recipeId and drops vh. The replacement is a real MD5 over the
        // same values with another phrase, so the form is well shaped and only the signature is
        // wrong: 403, not 400.
        var badSignature = good.Take(2).Append(new("vh", SignedClient.Md5(deviceId + "1" + "not the pass phrase"))).ToList();
        // Signed again to get a list of its own; swapping inside good would spoil the rows built
        // from it. The values and vh stay the same, so only the order is wrong.
        var reordered = SignedClient.Sign(deviceId, ("recipeId", "1"));
        (reordered[0], reordered[1]) = (reordered[1], reordered[0]);
        // The extra, "one" and overlong rows are correctly signed, so their 400 comes from the
        // field and not the signature. 99999999999999 is a number, but beyond the int limit of
        // 2,147,483,647. "%zz" is not a valid percent escape.
        return new TheoryData<string, HttpStatusCode>
        {
            { Encode(badSignature), HttpStatusCode.Forbidden },
            { Encode(good.Take(2)), HttpStatusCode.BadRequest },
            { Encode(reordered), HttpStatusCode.BadRequest },
            { Encode(SignedClient.Sign(deviceId, ("recipeId", "1"), ("extra", "x"))), HttpStatusCode.BadRequest },
            { Encode(SignedClient.Sign(deviceId, ("recipeId", "one"))), HttpStatusCode.BadRequest },
            { Encode(SignedClient.Sign(deviceId, ("recipeId", "99999999999999"))), HttpStatusCode.BadRequest },
            { "deviceId=%zz&recipeId=1&vh=x", HttpStatusCode.BadRequest },
            { Encode(SignedClient.Sign(deviceId, ("recipeId", new string('1', 20_000)))), HttpStatusCode.BadRequest },
        };
    }

    [Fact]
    public async Task Broken_or_badly_signed_forms_are_refused_and_change_nothing()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var before = (await server.ReadAsync(client.DeviceId))!;

        // The rows share one player and run in turn, so the single comparison afterwards covers
        // them all.
        foreach (var row in BrokenForms(client.DeviceId))
        {
            var (body, expected) = row.Data;
            using var response = await server.Http.PostAsync("/api/cook", Form(body), TestContext.Current.CancellationToken);
            Assert.Equal(expected, response.StatusCode);
        }
        var after = (await server.ReadAsync(client.DeviceId))!;
        Assert.Equal(Yumlira.Server.Players.PlayerJson.Write(before), Yumlira.Server.Players.PlayerJson.Write(after));
        Assert.Empty(after.Cookings);
    }

    [Fact]
    public async Task A_signed_request_from_an_unknown_device_is_forbidden_and_creates_no_player()
    {
        await using var server = await StartAsync();
        // Has a device id and signs properly but was never sent through init, so the refusal is
        // for the unknown device alone.
        var stranger = server.Client();
        var (status, _) = await stranger.PostRawAsync("/cook", ("recipeId", "1"));
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Null(await server.ReadAsync(stranger.DeviceId));
    }

    [Fact]
    public async Task An_empty_field_counts_for_nothing_in_the_signature_but_is_still_sent()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        // Signed by hand over deviceId, "1" and the pass phrase, as if hash were absent, while the
        // form still carries hash with no value. An OK shows that the server builds the same text.
        var form = new List<KeyValuePair<string, string>>
        {
            new("deviceId", client.DeviceId), new("recipeId", "1"), new("hash", ""),
            new("vh", SignedClient.Md5(client.DeviceId + "1" + SignedClient.PassPhrase)),
        };
        using var response = await client.SendAsync("/completedcook", form);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task A_device_beyond_its_burst_is_slowed_down_while_others_are_not()
    {
        // At 0.01 tokens a second a new one takes 100 seconds, so no refill disturbs the count.
        await using var server = await StartAsync(o => { o.RateLimitBurst = 5; o.RateLimitPerSecond = 0.01; });
        var busy = await server.NewPlayerAsync();
        var statuses = new List<HttpStatusCode>();
        // Eight calls on the four tokens left: the first four pass and the last four get 429.
        for (var i = 0; i < 8; i++) statuses.Add((await busy.PostRawAsync("/cookbook")).Status);
        Assert.Equal(4, statuses.Count(s => s == HttpStatusCode.OK)); // the fifth token went to the start-up call
        Assert.All(statuses.Skip(4), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));

        // A second device starts with its own five tokens, although the first has none left.
        var other = await server.NewPlayerAsync();
        Assert.Equal(HttpStatusCode.OK, (await other.PostRawAsync("/cookbook")).Status);
    }

    [Fact]
    public async Task A_form_cut_short_by_the_client_is_refused_as_malformed_not_failed()
    {
        await using var server = await StartAsync();
        var url = new Uri(server.Url);
        using (var socket = new System.Net.Sockets.TcpClient())
        {
            await socket.ConnectAsync(url.Host, url.Port, TestContext.Current.CancellationToken);
            var stream = socket.GetStream();
            // Promises 200 bytes but sends the 14 of "deviceId=abc&v", so the server goes on
            // waiting for the rest.
            var head = $"POST /api/cookbook HTTP/1.1\r\nHost: {url.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
                       "Content-Length: 200\r\n\r\ndeviceId=abc&v";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), TestContext.Current.CancellationToken);
            // Closes only the sending side. The server sees the body end early, and the test can
            // still read an answer.
            socket.Client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
            var answer = await new StreamReader(stream).ReadToEndAsync(TestContext.Current.CancellationToken);
            // The server may close without answering. Split on an empty string still gives one
            // element, so the index holds and the check passes; the counter below is the firm
            // proof.
            Assert.DoesNotContain(" 500 ", answer.Split('\n')[0]);
        }
        // The server may notice the closed connection before its handler has finished: wait for the handler, not for time.
        var malformed = 0;
        // Stops at the first non-zero count, or after 100 tries with 50 ms between them, about
        // five seconds.
        for (var attempt = 0; attempt < 100 && malformed == 0; attempt++)
        {
            if (attempt > 0) await Task.Delay(50, TestContext.Current.CancellationToken);
            var health = System.Text.Json.Nodes.JsonNode.Parse(await server.Http.GetStringAsync("/health", TestContext.Current.CancellationToken))!;
            malformed = health["refused"]!["malformed"]!.GetValue<int>();
        }
        // Exactly one: the cut-off form is counted once, and the health calls add nothing.
        Assert.Equal(1, malformed);
    }
}
