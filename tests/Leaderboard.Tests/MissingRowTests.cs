using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class MissingRowTests
{
    /// <summary>
    /// The game treats an error reply as "no answer" and then never creates the row, so a missing
    /// row is a normal 200: blank for the existence check, 0 for the values.
    /// </summary>
    [Theory]
    [InlineData("alltime", "isplayerexist.php", "")]
    [InlineData("alltime", "getplayerscore.php", "0")]
    [InlineData("alltime", "getplayerdeath.php", "0")]
    [InlineData("alltime", "getplayerban.php", "0")]
    [InlineData("daily", "isplayerexist.php", "")]
    [InlineData("monthly", "isplayerexist.php", "")]
    [InlineData("daily", "getplayerban.php", "0")]
    public async Task MissingRowAnswersOkWithTheEmptyValue(string board, string script, string expected)
    {
        await using var svc = await TestService.StartAsync();

        var (status, body) = await svc.Get(board, script, "Gamer55555");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected, body);
    }

    [Fact]
    public async Task SwitchRowsAlwaysExistAndReadTheirValue()
    {
        await using var svc = await TestService.StartAsync();
        Assert.Equal("1", (await svc.Get("alltime", "isplayerexist.php", "Popup1")).Body);
        Assert.Equal("1", (await svc.Get("alltime", "isplayerexist.php", "popup1")).Body);
        Assert.Equal("", (await svc.Get("daily", "isplayerexist.php", "Popup1")).Body);
        Assert.Equal("0", (await svc.Get("alltime", "getplayerban.php", "Popup2")).Body);

        // Script names match in any letter case ("updateban.php" as well as "updateBan.php").
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateban.php", "Popup2", "ban", 1, admin: true));

        Assert.Equal("1", (await svc.Get("alltime", "getplayerban.php", "Popup2")).Body);
        Assert.Equal("0", (await svc.Get("alltime", "getplayerban.php", "Popup1")).Body);
    }

    [Fact]
    public async Task ReadWithoutPlayerIsABadRequestWithNoBody()
    {
        await using var svc = await TestService.StartAsync();
        Assert.Equal((HttpStatusCode.BadRequest, ""), await svc.Get("alltime", "getplayerscore.php"));
        Assert.Equal((HttpStatusCode.OK, ""), await svc.Get("alltime", "isplayerexist.php", rawQuery: "?player="));
    }

    [Fact]
    public async Task FirstLobbyStartDeathUploadBeforeInsertKeepsTheDeaths()
    {
        await using var svc = await TestService.StartAsync();

        // The lobby sends updateDeath before its insert on a player's first start.
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateDeath.php", "Gamer1", "death", 4, TestService.OwnerKey));
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "Gamer1", "score", 0, TestService.OwnerKey));

        Assert.Equal("Gamer1,0,4,0;", (await svc.Select("alltime")).Body);
    }
}
