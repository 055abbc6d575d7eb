/*
 * Checks the service's HTTPS side on Kestrel, since the in-process server does no TLS handshake.
 * WriteCertificate creates a fresh self-signed certificate in a temp directory, and the tests pass
 * its paths to TestService through the options. One test sends ordinary requests for each file
 * form, one does the handshake by hand to see which protocol is chosen, and one starts without a
 * certificate.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Brakmoor.Leaderboard.Tests;

public class TlsTests
{
    /// <summary>
    /// The certificate's common name. TestService.KestrelHandler compares the subject with it, so
    /// both sides must use this constant.
    /// </summary>
    public const string CertificateName = "brakmoor-leaderboard-test";

    /// <summary>A self-signed certificate for 127.0.0.1, written as the form under test.</summary>
    private static (string Cert, string? Key, string? Password) WriteCertificate(string dir, string form)
    {
        using var rsa = RSA.Create(2048);
        var req = new CertificateRequest("CN=" + CertificateName, rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        req.CertificateExtensions.Add(san.Build());
        // The validity period uses the real clock, because TLS checks dates against system time
        // and not the tests' fake clock. Starting a day back tolerates small clock differences.
        using var cert = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var certPath = Path.Combine(dir, form == "pfx" ? "cert.pfx" : "cert.pem");
        switch (form)
        {
            case "pem+key":
                File.WriteAllText(certPath, cert.ExportCertificatePem());
                File.WriteAllText(Path.Combine(dir, "key.pem"), rsa.ExportPkcs8PrivateKeyPem());
                return (certPath, Path.Combine(dir, "key.pem"), null);
            case "pem":
                // Certificate and key share one file here, so no key path is returned.
                File.WriteAllText(certPath, cert.ExportCertificatePem() + "\n" + rsa.ExportPkcs8PrivateKeyPem());
                return (certPath, null, null);
            default:
                // PKCS#12 holds certificate and key together under a password, which the service
                // needs to open it.
                File.WriteAllBytes(certPath, cert.Export(X509ContentType.Pkcs12, "pfx-password"));
                return (certPath, null, "pfx-password");
        }
    }

    [Theory]
    [InlineData("pem+key")]
    [InlineData("pem")]
    [InlineData("pfx")]
    public async Task TheServiceServesHttpsWithItsOwnCertificate(string form)
    {
        var dir = Directory.CreateTempSubdirectory("brakmoor-tls-").FullName;
        var (cert, key, password) = WriteCertificate(dir, form);
        await using var svc = await TestService.StartAsync(o =>
        {
            // StartAsync fills in its http address only when Urls is null, so this one stands;
            // port 0 still means a free port.
            o.Urls = "https://127.0.0.1:0";
            o.CertificatePath = cert;
            o.CertificateKeyPath = key;
            o.CertificatePassword = password;
        }, HostKind.Kestrel);

        // BaseAddress comes from what Kestrel bound, so this proves that the requests below go
        // over TLS.
        Assert.StartsWith("https://", svc.Client.BaseAddress!.ToString());
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "Gamer1", "score", 3, TestService.OwnerKey));
        Assert.Equal("Gamer1,3,0,0;", (await svc.Select("alltime")).Body);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The game speaks HTTP/1.1. Over HTTP/2 one connection carried a hundred requests at once, and a client that
    /// opened no flow-control window held every one of them, with its buffers, until the idle timeout.
    /// </summary>
    [Fact]
    public async Task HttpsOffersOnlyHttp11()
    {
        var dir = Directory.CreateTempSubdirectory("brakmoor-tls-").FullName;
        var (cert, key, _) = WriteCertificate(dir, "pem+key");
        await using var svc = await TestService.StartAsync(o =>
        {
            o.Urls = "https://127.0.0.1:0";
            o.CertificatePath = cert;
            o.CertificateKeyPath = key;
        }, HostKind.Kestrel);
        var port = new Uri(TestService.BoundAddress(svc.App)).Port;

        // The handshake is done on a bare socket because the test needs to set the protocols
        // offered and read the one agreed on.
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        await using var tls = new System.Net.Security.SslStream(tcp.GetStream());
        // The client offers HTTP/2 first and HTTP/1.1 second, so a server that supported both
        // could choose HTTP/2.
        await tls.AuthenticateAsClientAsync(new System.Net.Security.SslClientAuthenticationOptions
        {
            TargetHost = "127.0.0.1",
            ApplicationProtocols = [System.Net.Security.SslApplicationProtocol.Http2, System.Net.Security.SslApplicationProtocol.Http11],
            RemoteCertificateValidationCallback = (_, _, _, _) => true,
        });

        // If no protocol had been negotiated the property would be empty, so the server must have
        // picked HTTP/1.1 itself.
        Assert.Equal(System.Net.Security.SslApplicationProtocol.Http11, tls.NegotiatedApplicationProtocol);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task HttpsWithoutACertificateIsRefusedAtStart()
    {
        // The exception leaves StartAsync before it returns a service, so the test has nothing to
        // dispose.
        var ex = await Assert.ThrowsAsync<InvalidOperationException>(() => TestService.StartAsync(o => o.Urls = "https://127.0.0.1:0", HostKind.Kestrel));
        Assert.Contains("certificate", ex.Message);
    }
}
