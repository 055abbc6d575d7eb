/*
 * Checks whose address a request is counted under when it carries X-Forwarded-For. The tests allow
 * two requests per sender and leave the fake clock alone, so no budget refills and the third
 * request of a sender must get 429. The header may replace the sender's address only when the
 * request comes from a configured proxy, and the audit log must then record the same replaced
 * address.
 */
using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class ProxyTests
{
    /// <summary>
    /// Builds a new message for each call, because HttpClient refuses to send the same one twice.
    /// Null leaves the header out.
    /// </summary>
    private static HttpRequestMessage Select(string? forwardedFor)
    {
        var req = new HttpRequestMessage(HttpMethod.Get, "/alltime/select.php?limit=5");
        if (forwardedFor is not null) req.Headers.Add("X-Forwarded-For", forwardedFor);
        return req;
    }

    private static async Task<HttpStatusCode> Status(TestService svc, string from, string? forwardedFor)
    {
        using var resp = await svc.Send(Select(forwardedFor), from);
        return resp.StatusCode;
    }

    [Theory]
    [InlineData(HostKind.InProcess)]
    [InlineData(HostKind.Kestrel)]
    public async Task WithoutATrustedProxyTheForwardedAddressIsIgnored(HostKind host)
    {
        // No proxy is configured, so three different forwarded addresses must still add up as one
        // sender.
        await using var svc = await TestService.StartAsync(o => o.RateLimitPermits = 2, host);

        Assert.Equal(HttpStatusCode.OK, await Status(svc, "127.0.0.1", "198.51.100.1"));
        Assert.Equal(HttpStatusCode.OK, await Status(svc, "127.0.0.1", "198.51.100.2"));
        // A sender cannot buy a fresh budget by claiming to be someone else.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Status(svc, "127.0.0.1", "198.51.100.3"));
        Assert.Equal(HttpStatusCode.OK, await Status(svc, "127.0.0.2", null));
    }

    [Theory]
    [InlineData(HostKind.InProcess)]
    [InlineData(HostKind.Kestrel)]
    public async Task ATrustedProxysForwardedAddressDecidesThePartitionAndTheLog(HostKind host)
    {
        await using var svc = await TestService.StartAsync(o =>
        {
            o.RateLimitPermits = 2;
            o.TrustedProxies.Add(IPAddress.Parse("127.0.0.1"));
        }, host);

        // Players behind the proxy each have their own budget.
        for (var i = 0; i < 2; i++)
        {
            // Four requests pass through one proxy with two permits per sender, which works only
            // if the two players are counted apart.
            Assert.Equal(HttpStatusCode.OK, await Status(svc, "127.0.0.1", "198.51.100.1"));
            Assert.Equal(HttpStatusCode.OK, await Status(svc, "127.0.0.1", "203.0.113.7, 198.51.100.2"));
        }
        Assert.Equal(HttpStatusCode.TooManyRequests, await Status(svc, "127.0.0.1", "198.51.100.1"));
        Assert.Equal(HttpStatusCode.OK, await Status(svc, "127.0.0.1", "198.51.100.3"));

        // The header means nothing from a sender that is not the proxy: it is counted as itself.
        Assert.Equal(HttpStatusCode.OK, await Status(svc, "127.0.0.2", "198.51.100.3"));
        Assert.Equal(HttpStatusCode.OK, await Status(svc, "127.0.0.2", "198.51.100.4"));
        // This claimed address has not been used before, so the 429 can only come from the
        // sender's own count.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Status(svc, "127.0.0.2", "198.51.100.6"));

        // The admin's audit line names the player's address, not the proxy's.
        using var req = new HttpRequestMessage(HttpMethod.Post, "/alltime/updateBan.php") { Content = new FormUrlEncodedContent([new("player", "Popup1"), new("ban", "1")]) };
        // An address not used above, so the ban still has permits.
        req.Headers.Add("X-Forwarded-For", "198.51.100.5");
        req.Headers.Authorization = new("Bearer", TestService.AdminKey);
        using var ban = await svc.Send(req, "127.0.0.1");
        Assert.Equal(HttpStatusCode.OK, ban.StatusCode);
        Assert.Equal("198.51.100.5", svc.Scalar("SELECT remote FROM audit"));
    }
}
