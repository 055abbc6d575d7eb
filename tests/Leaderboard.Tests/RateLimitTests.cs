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
        svc.Clock.SetUtcNow(new DateTimeOffset(2026, 3, 14, 12, 0, 15, TimeSpan.Zero));

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
        using var limited = await svc.Client.GetAsync("/alltime/select.php?limit=5");

        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal("", await limited.Content.ReadAsStringAsync());
        Assert.Equal(TimeSpan.FromSeconds(45), limited.Headers.RetryAfter?.Delta);
        using var write = await svc.PostFrom(null, "alltime", "insert.php", "Gamer1", "score", "1", TestService.OwnerKey);
        Assert.Equal(HttpStatusCode.TooManyRequests, write.StatusCode);
        Assert.NotNull(write.Headers.RetryAfter);

        svc.Clock.Advance(TimeSpan.FromSeconds(45));
        Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
    }

    [Theory]
    [InlineData(HostKind.InProcess)]
    [InlineData(HostKind.Kestrel)]
    public async Task HealthIsOutsideThePlayersLimit(HostKind host)
    {
        await using var svc = await TestService.StartAsync(o => { o.RateLimitPermits = 2; o.RateLimitWindow = TimeSpan.FromHours(1); }, host);

        // A load balancer's checks do not use up the budget ...
        for (var i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.OK, (await svc.Get("health", "")).Status);
        Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
        Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await svc.Select("alltime")).Status);
        // ... and still answer while the sender is limited.
        Assert.Equal((HttpStatusCode.OK, "ok"), await svc.Get("health", ""));
    }
}
