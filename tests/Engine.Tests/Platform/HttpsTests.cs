/*
 * Checks HttpWebClient over TLS against RawHttpServer with a certificate made for the test. A
 * client built with the Trusting handler accepts that certificate; one built with only a time-out
 * relies on the machine's trust and must fail. Seen shows whether a request got through the
 * handshake or reached the plain server behind a redirect.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Platform;

/// <summary>The web client over TLS: an https server address works, a certificate it does not trust and a step down to http do not.</summary>
public class HttpsTests
{
    static readonly KeyValuePair<string, string>[] Form = [new("deviceId", "0123456789abcdef"), new("vh", "signature")];

    [Fact]
    public async Task A_signed_form_and_a_picture_go_over_https_to_a_trusted_server()
    {
        using var certificate = ThrowawayCertificate.Make();
        // Echoes method and body, so the reply text itself proves what arrived; a GET has no body
        // and gives "GET " with a trailing space.
        using var server = new RawHttpServer((r, s, ct) => RawHttpServer.Reply(s, 200, r.Method + " " + r.Body, ct), certificate);
        var web = new HttpWebClient(ThrowawayCertificate.Trusting(certificate), TimeSpan.FromSeconds(10));
        var ct = TestContext.Current.CancellationToken;

        var posted = await web.PostFormAsync(server.Url() + "/api/init", Form, ct);
        var got = await web.GetAsync(server.Url("localhost") + "/p.png", ct);

        Assert.Equal((200, "POST deviceId=0123456789abcdef&vh=signature"), (posted.StatusCode, posted.Text));
        Assert.Equal((200, "GET "), (got.StatusCode, got.Text));
    }

    [Fact]
    public async Task A_server_whose_certificate_the_machine_does_not_trust_gets_nothing()
    {
        using var certificate = ThrowawayCertificate.Make();
        using var server = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 200, "{}", ct), certificate);
        var reply = await new HttpWebClient(TimeSpan.FromSeconds(10)).PostFormAsync(server.Url() + "/api/init", Form, TestContext.Current.CancellationToken);
        Assert.True(reply.IsNetworkError);
        // The server records a request only after the handshake and a full read, so an empty queue
        // means the form never arrived.
        Assert.Empty(server.Seen);
    }

    [Fact]
    public async Task A_redirect_from_https_to_http_is_not_followed()
    {
        using var certificate = ThrowawayCertificate.Make();
        using var plain = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 200, "picture", ct));
        // The first hop is trusted here, so the failure can come only from the step down to http.
        // Between two plain servers the same move of a picture is followed.
        using var server = new RawHttpServer((_, s, ct) => RawHttpServer.Reply(s, 302, "", ct, "Location: " + plain.Url() + "/p.png\r\n"), certificate);
        var reply = await new HttpWebClient(ThrowawayCertificate.Trusting(certificate), TimeSpan.FromSeconds(10)).GetAsync(server.Url() + "/p.png", TestContext.Current.CancellationToken);
        Assert.True(reply.IsNetworkError);
        Assert.Empty(plain.Seen);
    }
}
