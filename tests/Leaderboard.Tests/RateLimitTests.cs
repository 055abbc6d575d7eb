using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task RequestsOverTheLimitGetAnEmpty429()
    {
        await using var svc = await TestService.StartAsync(o => { o.RateLimitPermits = 3; o.RateLimitWindow = TimeSpan.FromHours(1); });

        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await svc.Select("alltime")).Status);
        var (status, body) = await svc.Select("alltime");

        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal("", body);
        Assert.Equal((HttpStatusCode)429, await svc.Post("alltime", "insert.php", "Gamer1", "score", 1, TestService.OwnerKey));
    }
}
