/*
 * Checks the request limit: how many requests pass, what a refused one receives, who shares a
 * budget and what is exempt. Limits are set per test through the start options, and the service's
 * fake clock decides when a window ends, so the tests move time instead of waiting. Several run on
 * both hosts, as the limit must hold in process and over Kestrel.
 */
using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class RateLimitTests
{
    [Theory]
    [InlineData(HostKind.InProcess)]
    [InlineData(HostKind.Kestrel)]
    public async Task RequestsOverTheLimitGetAnEmpty429WithRetryAfter(HostKind host)
    {
        await using var svc = await TestService.StartAsync(o => { o.RateLimitPermits = 3; o.RateLimitWindow = TimeSpan.FromMinutes(1); }, host);
        // At 15 seconds past the minute the wait must be 60 - 15 = 45 seconds: the window ends on
        // the full minute, not a minute after the first request.
        svc.Clock.SetUtcNow(new DateTimeOffset(2026, 3, 14, 12, 0, 15, TimeSpan.Zero));

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
        using var limited = await svc.Client.GetAsync("/alltime/select.php?limit=5");

        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal("", await limited.Content.ReadAsStringAsync());
        Assert.Equal(TimeSpan.FromSeconds(45), limited.Headers.RetryAfter?.Delta);
        // No write has been sent yet, so this 429 shows that reads and writes draw on one budget.
        using var write = await svc.PostFrom(null, "alltime", "insert.php", "Gamer1", "score", "1", TestService.OwnerKey);
        Assert.Equal(HttpStatusCode.TooManyRequests, write.StatusCode);
        Assert.NotNull(write.Headers.RetryAfter);

        // Waits exactly as long as Retry-After said, after which a request must pass.
        svc.Clock.Advance(TimeSpan.FromSeconds(45));
        Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
    }

    /// <summary>
    /// The text is also the argument that makes TestService.Sender choose the addresses, so it must
    /// match what that method expects. 24 is the permits of eight senders, 8 * 3.
    /// </summary>
    public static TheoryData<string, int> Crowds => new()
    {
        // how the twenty senders' addresses are spread, requests that pass (3 per address, 24 per IPv6 /48)
        { "a /64 each, one /48", 24 },
        { "a /64 each, a /48 each", 60 },
        { "IPv4, an address each", 60 },
    };

    /// <summary>A home or server given a /56 or a /48 holds thousands of /64s; each with permits of its own, it would have no limit.</summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    public async Task TheAddressesOfOneIPv6SiteShareAFewSendersPermits(string spread, int passed)
    {
        await using var svc = await TestService.StartAsync(o => { o.RateLimitPermits = 3; o.RateLimitWindow = TimeSpan.FromMinutes(1); });
        string Sender(int i) => TestService.Sender(spread, i);

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 60; i++)
        {
            // i / 3 gives each of the twenty senders three requests in a row, exactly its own
            // permits. Any refusal therefore comes from the shared /48 limit: senders 0 to 7 pass,
            // and 8 to 19 are refused 36 times.
            using var resp = await svc.Send(new HttpRequestMessage(HttpMethod.Get, "/alltime/select.php"), Sender(i / 3));
            statuses.Add(resp.StatusCode);
        }

        Assert.Equal(passed, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(60 - passed, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        svc.Clock.Advance(TimeSpan.FromMinutes(1));
        // The last sender, which in the shared /48 case had every request refused.
        using var later = await svc.Send(new HttpRequestMessage(HttpMethod.Get, "/alltime/select.php"), Sender(19));
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
    }

    [Theory]
    [InlineData(HostKind.InProcess)]
    [InlineData(HostKind.Kestrel)]
    public async Task HealthIsOutsideThePlayersLimit(HostKind host)
    {
        await using var svc = await TestService.StartAsync(o => { o.RateLimitPermits = 2; o.RateLimitWindow = TimeSpan.FromHours(1); }, host);

        // A load balancer's checks do not use up the budget ...
        for (var i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.OK, (await svc.Get("health", "")).Status);
        // Both permits are still there after twenty checks, and the third list request is the
        // first to be refused.
        Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
        Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await svc.Select("alltime")).Status);
        // ... and still answer while the sender is limited.
        Assert.Equal((HttpStatusCode.OK, "ok"), await svc.Get("health", ""));
    }
}
