/*
 * Checks over HTTP which player names and values the leaderboard stores and which it refuses. Each
 * test starts a service of its own, posts with a player key, then reads back through the scripts
 * and, where a reply could hide a stray row, counts table rows directly. Accepted names must come
 * back character for character, and refused input must leave nothing behind.
 */
using System.Net;

namespace Brakmoor.Leaderboard.Tests;

public class NameTests
{
    /// <summary>
    /// These characters have a meaning in a query or form body. In the last case a second decoding
    /// would turn %41 into A, and an unescaped &amp; would split off a field x.
    /// </summary>
    [Theory]
    [InlineData("a&b")]
    [InlineData("a#b")]
    [InlineData("a+b")]
    [InlineData("a=b")]
    [InlineData("a b")]
    [InlineData("é")]
    [InlineData("%41&x=1")]
    public async Task NamesRoundTripThroughFormAndQuery(string name)
    {
        await using var svc = await TestService.StartAsync();

        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", name, "score", 12, TestService.OwnerKey));

        Assert.Equal("1", (await svc.Get("alltime", "isplayerexist.php", name)).Body);
        Assert.Equal("12", (await svc.Get("alltime", "getplayerscore.php", name)).Body);
        Assert.Equal(name + ",12,0,0;", (await svc.Select("alltime")).Body);
        // Only the exact name was written: a lookalike reads as missing.
        Assert.Equal("", (await svc.Get("alltime", "isplayerexist.php", name.Replace('b', 'c') + "z")).Body);
    }

    /// <summary>
    /// None of these contains a comma or semicolon, since such names are refused before storage, as
    /// the next theory shows.
    /// </summary>
    [Theory]
    [InlineData("x' OR '1'='1")]
    [InlineData("Bob')--DROP TABLE names")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("*/ UNION SELECT")]
    [InlineData("$name")]
    public async Task InjectionStringsAreStoredLiterally(string name)
    {
        await using var svc = await TestService.StartAsync();
        await svc.Post("alltime", "insert.php", "Other", "score", 3, TestService.OtherKey);

        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", name, "score", 7, TestService.OwnerKey));
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "updateDeath.php", name, "death", 2, TestService.OwnerKey));

        // The 7 is listed ahead of the 3 although Other was inserted first.
        Assert.Equal(name + ",7,2,0;Other,3,0,0;", (await svc.Select("alltime")).Body);
        Assert.Equal("0", (await svc.Get("alltime", "getplayerscore.php", "x' OR 1=1 OR 'a'='a")).Body);
        Assert.Equal(2, svc.CountRows("names"));
        Assert.Equal(2, svc.CountRows("scores"));
        // The two switch rows exist without any insert, so the count stays 2.
        Assert.Equal(2, svc.CountRows("switches"));
    }

    /// <summary>
    /// Malformed names get 400, including one of 25 characters, one over the limit. Switch names
    /// are well formed but reserved in any letter case, hence 403.
    /// </summary>
    [Theory]
    [InlineData("a,b", HttpStatusCode.BadRequest)]
    [InlineData("a;b", HttpStatusCode.BadRequest)]
    [InlineData("x'; DROP TABLE scores;--", HttpStatusCode.BadRequest)]
    [InlineData("a\nb", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData(" x", HttpStatusCode.BadRequest)]
    [InlineData("1234567890123456789012345", HttpStatusCode.BadRequest)]
    [InlineData("<b>Gamer1</b>", HttpStatusCode.BadRequest)]
    [InlineData("Popup1", HttpStatusCode.Forbidden)]
    [InlineData("popup2", HttpStatusCode.Forbidden)]
    public async Task NamesThatBreakTheRuleAreRefused(string name, HttpStatusCode expected)
    {
        await using var svc = await TestService.StartAsync();

        Assert.Equal(expected, await svc.Post("alltime", "insert.php", name, "score", 1, TestService.OwnerKey));

        Assert.Equal("", (await svc.Select("alltime")).Body);
        Assert.Equal(0, svc.CountRows("names"));
    }

    /// <summary>
    /// 2147483648 is one more than the largest int, so it must be refused, not wrapped to a
    /// negative score.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("2147483648")]
    [InlineData("1.5")]
    public async Task ValuesMustBeNonNegativeIntegers(string value)
    {
        await using var svc = await TestService.StartAsync();

        Assert.Equal(HttpStatusCode.BadRequest, await svc.Post("alltime", "insert.php", "Gamer1", "score", value, TestService.OwnerKey));
        Assert.Equal(0, svc.CountRows("scores"));
    }
}
