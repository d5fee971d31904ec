/*
 * Starts the stand-alone server with a freshly made certificate and checks that it serves HTTPS
 * only. The test writes the certificate to a temporary folder, hands its path and password to the
 * child server as settings, and sends a signed init through a handler that accepts that one
 * certificate. It then speaks plain HTTP to the same port and expects the request to fail. The
 * folder holds both the certificate and the database, and goes away with the test class.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Hosting;

/// <summary>The stand-alone server given a certificate through Kestrel's own settings, as the README tells an operator.</summary>
public sealed class HttpsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("yumlira-https").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>A self-signed certificate for 127.0.0.1, written as the PKCS#12 file an operator would point the server at.</summary>
    private static X509Certificate2 Certificate(string pfxPath, string password)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The validity starts five minutes in the past, so a small clock difference cannot make
        // the certificate not yet valid.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        File.WriteAllBytes(pfxPath, made.Export(X509ContentType.Pkcs12, password));
        // The returned object is loaded from the public part alone, so it stays usable after the
        // certificate holding the key is disposed here.
        return X509CertificateLoader.LoadCertificate(made.Export(X509ContentType.Cert));
    }

    [Fact]
    public async Task Given_a_certificate_the_server_answers_signed_requests_over_https_and_plain_http_gets_nothing()
    {
        var pfx = Path.Combine(_folder, "server.pfx");
        using var certificate = Certificate(pfx, "throwaway");
        // No authority vouches for a self-signed certificate, so the default validation would
        // reject it. Comparing hashes accepts this certificate and no other; a missing one gives
        // null, which does not match.
        var trusting = new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, presented, _, _) => presented?.GetCertHashString() == certificate.GetCertHashString() },
        };
        using var server = await ChildServer.StartAsync(Path.Combine(_folder, "server.db"), new Dictionary<string, string?>
        {
            ["YUMLIRA_Kestrel__Certificates__Default__Path"] = pfx,
            ["YUMLIRA_Kestrel__Certificates__Default__Password"] = "throwaway",
        }, urls: "https://127.0.0.1:0", handler: trusting);

        Assert.Equal("https", server.Http.BaseAddress!.Scheme);
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        var init = await player.InitAsync();
        Assert.NotNull(init["player"]);

        using var plain = new HttpClient();
        // The port is the one bound for TLS, so the failure must come from the connection itself.
        // A plain answer, even an error status, would not throw and would fail the test.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => plain.GetAsync("http://127.0.0.1:" + server.Http.BaseAddress.Port + "/health", TestContext.Current.CancellationToken));
    }
}
