/*
 * Checks which score writes the web service stores and which it refuses. Each test starts its own
 * service through TestService, posts to insert.php or update.php with a player key or as admin,
 * and reads the value back with getplayerscore.php. The read matters because OK does not prove
 * that a value was stored.
 */
using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class ValueRuleTests
{
    [Fact]
    public async Task PlayerWritesOnlyRaiseWhileTheAdminSetsAnyValue()
    {
        await using var svc = await TestService.StartAsync();
        await svc.Post("alltime", "insert.php", "Gamer1", "score", 40, TestService.OwnerKey);

        // Both player writes lie below the stored 40: they are answered OK and change nothing.
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "update.php", "Gamer1", "score", 12, TestService.OwnerKey));
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "Gamer1", "score", 0, TestService.OwnerKey));
        Assert.Equal("40", (await svc.Get("alltime", "getplayerscore.php", "Gamer1")).Body);

        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "update.php", "Gamer1", "score", 12, admin: true));
        Assert.Equal("12", (await svc.Get("alltime", "getplayerscore.php", "Gamer1")).Body);
    }

    [Fact]
    public async Task ParallelUpdatesEndAtTheHighest()
    {
        await using var svc = await TestService.StartAsync();
        await svc.Post("alltime", "insert.php", "Gamer1", "score", 0, TestService.OwnerKey);

        // WhenAll starts the posts without waiting between them. Reverse sends 20 first, so a
        // later, lower value that overwrote it would show.
        var statuses = await Task.WhenAll(Enumerable.Range(1, 20).Reverse()
            .Select(v => svc.Post("alltime", "update.php", "Gamer1", "score", v, TestService.OwnerKey)));

        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal("20", (await svc.Get("alltime", "getplayerscore.php", "Gamer1")).Body);
    }

    [Fact]
    public async Task TwoKeysRacingForOneFreeNameLeaveOneOwner()
    {
        await using var svc = await TestService.StartAsync();

        var statuses = await Task.WhenAll(Enumerable.Range(0, 10)
            .Select(i => svc.Post("alltime", "insert.php", "Gamer77777", "score", i, i % 2 == 0 ? TestService.OwnerKey : TestService.OtherKey)));

        // Whichever key came first owns the name; every write of the other key is refused.
        var winners = Enumerable.Range(0, 10).Where(i => statuses[i] == HttpStatusCode.OK).ToList();
        // Even i uses one key and odd i the other, so each key sends five posts and the winners
        // share one parity.
        Assert.Equal(5, winners.Count);
        Assert.Single(winners.Select(i => i % 2).Distinct());
        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.Forbidden));
    }

    [Theory]
    [InlineData(49_999, false, HttpStatusCode.OK)]
    [InlineData(50_000, false, HttpStatusCode.BadRequest)]
    [InlineData(50_000, true, HttpStatusCode.OK)]
    public async Task PlayerKillUploadsAreCapped(int value, bool admin, HttpStatusCode expected)
    {
        // 50,000 is the first value refused to a player; the admin, who sends no key, may store
        // it.
        await using var svc = await TestService.StartAsync();
        Assert.Equal(expected, await svc.Post("alltime", "insert.php", "Gamer1", "score", value, admin ? null : TestService.OwnerKey, admin));
    }
}
