using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class BanTests
{
    [Fact]
    public async Task BanHidesTheNameOnEveryBoardAndFollowsItsKey()
    {
        await using var svc = await TestService.StartAsync();
        foreach (var board in new[] { "alltime", "daily", "monthly" })
        {
            await svc.Post(board, "insert.php", "Cheater", "score", 900, TestService.OwnerKey);
            await svc.Post(board, "insert.php", "Fair", "score", 10, TestService.OtherKey);
        }

        await svc.Post("alltime", "insert.php", "CheaterAlt", "score", 800, TestService.OwnerKey);

        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateBan.php", "Cheater", "ban", 1, admin: true));

        // The key's other name goes with it.
        Assert.Equal("1", (await svc.Get("alltime", "getplayerban.php", "CheaterAlt")).Body);

        foreach (var board in new[] { "alltime", "daily", "monthly" })
        {
            Assert.Equal("Fair,10,0,0;", (await svc.Select(board)).Body);
            Assert.Equal("1", (await svc.Get(board, "getplayerban.php", "Cheater")).Body);
        }
        // The same install under a new name is still refused.
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "insert.php", "NewName", "score", 1, TestService.OwnerKey));

        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateBan.php", "Cheater", "ban", 0, admin: true));

        Assert.Equal("Cheater,900,0,0;CheaterAlt,800,0,0;Fair,10,0,0;", (await svc.Select("alltime")).Body);
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "NewName", "score", 1, TestService.OwnerKey));
    }

    [Fact]
    public async Task BanOfAnUnseenNameReservesIt()
    {
        await using var svc = await TestService.StartAsync();
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insertBan.php", "Troll", "ban", 1, admin: true));

        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "insert.php", "Troll", "score", 1, TestService.OwnerKey));
        Assert.Equal("1", (await svc.Get("alltime", "getplayerban.php", "Troll")).Body);
    }

    [Fact]
    public async Task PlayersCannotWriteTheSwitchRows()
    {
        await using var svc = await TestService.StartAsync();
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "insert.php", "Popup1", "score", 0, TestService.OwnerKey));
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "updateBan.php", "Popup1", "ban", 1, TestService.OwnerKey));
        Assert.Equal("0", (await svc.Get("alltime", "getplayerban.php", "Popup1")).Body);
    }
}
