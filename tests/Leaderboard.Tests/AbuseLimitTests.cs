/*
 * Checks the limits on writes to the leaderboard service: names held by one key, claims per sender
 * address and hour, and how fast kills and deaths may rise. Each test starts its own service with
 * the limits it needs and moves that service's clock by hand, so hours pass without waiting. Where
 * one limit is under test, the others are loosened or avoided by using fresh keys, so a refusal
 * has a single cause. Running out of names gives 403, while limits that ease with time give 429
 * and a Retry-After.
 */
using System.Net;
using Brakmoor.Leaderboard.Storage;

namespace Brakmoor.Leaderboard.Tests;

public class AbuseLimitTests
{
    /// <summary>
    /// A distinct key for each number, such as flood-key-00000003 for 3, so a claim made with it
    /// never meets the limit on names per key.
    /// </summary>
    private static string Key(int i) => "flood-key-" + i.ToString("D8", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives -1 when the header is missing or holds a date, which no expected waiting time can
    /// match.
    /// </summary>
    private static double RetryAfter(HttpResponseMessage resp) => resp.Headers.RetryAfter?.Delta?.TotalSeconds ?? -1;

    [Theory]
    [InlineData(HostKind.InProcess)]
    [InlineData(HostKind.Kestrel)]
    public async Task OneKeyHoldsOnlyAFewNames(HostKind host)
    {
        // A RisePerMinute of 0 does not forbid rises; the address test below takes a score from 0
        // to 5 under it.
        await using var svc = await TestService.StartAsync(o => o.Limits = new WriteLimits { MaxNamesPerKey = 3, RisePerMinute = 0 }, host);
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "Alt" + i, "score", 1, TestService.OwnerKey));

        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("alltime", "insert.php", "Alt3", "score", 1, TestService.OwnerKey));
        // Names are counted over the boards together: three held on all-time leave none for daily.
        Assert.Equal(HttpStatusCode.Forbidden, await svc.Post("daily", "insert.php", "Alt4", "score", 1, TestService.OwnerKey));

        // Its own names stay writable, and the refused name is still free for others.
        Assert.Equal(HttpStatusCode.OK, await svc.Post("daily", "insert.php", "Alt0", "score", 2, TestService.OwnerKey));
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "Alt3", "score", 1, TestService.OtherKey));
        // An empty reply means no row, so the refused insert left nothing on the board.
        Assert.Equal("", (await svc.Get("daily", "isplayerexist.php", "Alt4")).Body);
    }

    [Theory]
    [InlineData(HostKind.InProcess)]
    [InlineData(HostKind.Kestrel)]
    public async Task AnAddressHasABudgetOfClaimsPerHour(HostKind host)
    {
        await using var svc = await TestService.StartAsync(o => o.Limits = new WriteLimits { ClaimsPerAddressPerHour = 3, RisePerMinute = 0 }, host);
        for (var i = 0; i < 3; i++)
            (await svc.PostFrom("127.0.0.1", "alltime", "insert.php", "New" + i, "score", "0", Key(i))).Dispose();
        // The three claims are now 20 minutes old and stay in the budget until they are 60.
        svc.Clock.Advance(TimeSpan.FromMinutes(20));

        using var refused = await svc.PostFrom("127.0.0.1", "alltime", "insert.php", "New3", "score", "0", Key(3));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // 60 - 20 leaves 40 minutes, or 2400 seconds, with one second of slack either way.
        Assert.InRange(RetryAfter(refused), 40 * 60 - 1, 40 * 60 + 1);

        // Writes to names already held cost nothing, and another address has its own budget.
        using (var own = await svc.PostFrom("127.0.0.1", "alltime", "update.php", "New0", "score", "5", Key(0))) Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        using (var other = await svc.PostFrom("127.0.0.2", "alltime", "insert.php", "New3", "score", "0", Key(3))) Assert.Equal(HttpStatusCode.OK, other.StatusCode);

        // Now 61 minutes after the first claims, which no longer count.
        svc.Clock.Advance(TimeSpan.FromMinutes(41));
        using var later = await svc.PostFrom("127.0.0.1", "alltime", "insert.php", "New4", "score", "0", Key(4));
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
    }

    /// <summary>
    /// Twenty senders with two claims each make 40. When they share one /48 its cap of 16 takes
    /// over, and the other 24 are refused.
    /// </summary>
    public static TheoryData<string, int> Crowds => new()
    {
        // how the twenty senders' addresses are spread, claims that pass (2 per address, 16 per IPv6 /48)
        { "a /64 each, one /48", 16 },
        { "a /64 each, a /48 each", 40 },
        { "IPv4, an address each", 40 },
    };

    /// <summary>A home or server given a /56 or a /48 holds thousands of /64s; each a budget of its own, it could claim names without end.</summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    public async Task TheAddressesOfOneIPv6SiteShareAFewBudgets(string spread, int passed)
    {
        await using var svc = await TestService.StartAsync(o => o.Limits = new WriteLimits { ClaimsPerAddressPerHour = 2, RisePerMinute = 0 });
        string Sender(int i) => TestService.Sender(spread, i);

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 40; i++)
        {
            // Integer division gives each sender two claims in a row: 0 and 1 come from sender 0,
            // 38 and 39 from sender 19.
            using var resp = await svc.PostFrom(Sender(i / 2), "alltime", "insert.php", "Claim" + i, "score", "0", Key(i));
            statuses.Add(resp.StatusCode);
        }

        Assert.Equal(passed, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.All(statuses, s => Assert.Contains(s, new[] { HttpStatusCode.OK, HttpStatusCode.TooManyRequests }));
        // A refused claim must not leave a name behind, so the table holds as many rows as there
        // were successes.
        Assert.Equal(passed, svc.CountRows("names"));
        svc.Clock.Advance(TimeSpan.FromMinutes(61));
        // The last sender had its claims refused in the shared /48 case, and used up its own two
        // in the others; an hour later it may claim again.
        using var later = await svc.PostFrom(Sender(19), "alltime", "insert.php", "Later", "score", "0", Key(99));
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
    }

    /// <summary>The flood that once filled every first page: one install, many names, the highest value.</summary>
    [Fact]
    public async Task OneInstallCannotFillTheFirstPage()
    {
        await using var svc = await TestService.StartAsync(o => o.Limits = new WriteLimits());
        await svc.Post("alltime", "insert.php", "RealPlayer", "score", 40, TestService.OtherKey);

        var statuses = new List<HttpStatusCode>();
        // Each name is tried at a very high score and then at 0, so even places in the list hold
        // the high attempts and odd ones the plain claims.
        for (var i = 0; i < 100; i++)
        {
            statuses.Add(await svc.Post("alltime", "insert.php", "Fake" + i, "score", 49_999, TestService.OwnerKey));
            statuses.Add(await svc.Post("alltime", "insert.php", "Fake" + i, "score", 0, TestService.OwnerKey));
        }

        var list = ListReplyTests.ParseList((await svc.Select("alltime")).Body);
        // The fakes that got in stand at 0, so an honest 40 stays on top.
        Assert.Equal("RealPlayer", list[0].Name);
        Assert.Equal(new WriteLimits().MaxNamesPerKey, list.Count(r => r.Name.StartsWith("Fake", StringComparison.Ordinal)));
        Assert.DoesNotContain(HttpStatusCode.OK, statuses.Where((_, i) => i % 2 == 0));
    }

    /// <summary>
    /// The ceiling is the old value plus 10 a minute, or 100 for a new row. After one minute 50 may
    /// reach 60; 61 is one too many and needs 6 more seconds. After three minutes the ceiling is
    /// 80, so 90 must wait 60 seconds.
    /// </summary>
    public static TheoryData<string, int, int, int, HttpStatusCode, int> Rises => new()
    {
        // script, value before (-1: no row), minutes since it last rose, new value, expected, Retry-After
        { "insert.php", -1, 0, 100, HttpStatusCode.OK, 0 },
        { "insert.php", -1, 0, 101, HttpStatusCode.TooManyRequests, 6 },
        { "update.php", 50, 1, 60, HttpStatusCode.OK, 0 },
        { "update.php", 50, 1, 61, HttpStatusCode.TooManyRequests, 6 },
        { "update.php", 50, 0, 40, HttpStatusCode.OK, 0 },
        { "updateDeath.php", 50, 3, 80, HttpStatusCode.OK, 0 },
        { "updateDeath.php", 50, 3, 90, HttpStatusCode.TooManyRequests, 60 },
    };

    [Theory]
    [MemberData(nameof(Rises))]
    public async Task KillsAndDeathsRiseNoFasterThanPlay(string script, int before, int minutes, int value, HttpStatusCode expected, int retryAfter)
    {
        await using var svc = await TestService.StartAsync(o => o.Limits = new WriteLimits { RisePerMinute = 10, NewRowAllowance = 100 });
        var field = script.Contains("Death", StringComparison.Ordinal) ? "death" : "score";
        var read = field == "death" ? "getplayerdeath.php" : "getplayerscore.php";
        if (before >= 0)
        {
            Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "Gamer1", "score", 0, TestService.OwnerKey));
            // The admin's write is not held to the rise limit, so the starting value can be set at
            // once; the insert before it gives the row to the owner's key.
            Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", script, "Gamer1", field, before, admin: true));
        }
        svc.Clock.Advance(TimeSpan.FromMinutes(minutes));

        using var resp = await svc.PostFrom(null, "alltime", script, "Gamer1", field, value.ToString(System.Globalization.CultureInfo.InvariantCulture), TestService.OwnerKey);

        Assert.Equal(expected, resp.StatusCode);
        // An accepted lower value does not lower the row: 40 sent over 50 still reads 50. A
        // refused one leaves the old value, and a player with no row reads as 0.
        Assert.Equal(expected == HttpStatusCode.OK ? Math.Max(value, before) : Math.Max(before, 0), int.Parse((await svc.Get("alltime", read, "Gamer1")).Body, System.Globalization.CultureInfo.InvariantCulture));
        if (expected == HttpStatusCode.TooManyRequests) Assert.Equal(retryAfter, RetryAfter(resp));
        // The admin sets any value at once.
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", script, "Gamer1", field, 45_000, admin: true));
    }

    [Fact]
    public async Task ARefusedRiseClaimsNothing()
    {
        await using var svc = await TestService.StartAsync(o => o.Limits = new WriteLimits());

        // The score is far above what a new row may start with, and the refusal has to come before
        // the name is bound to the key.
        Assert.Equal(HttpStatusCode.TooManyRequests, await svc.Post("alltime", "insert.php", "Gamer1", "score", 49_999, TestService.OwnerKey));

        Assert.Equal("", (await svc.Get("alltime", "isplayerexist.php", "Gamer1")).Body);
        Assert.Equal(0, svc.CountRows("names"));
        Assert.Equal(0, svc.CountRows("claims"));
        // A different key takes the name, which works because the refused one holds no claim to
        // it.
        Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "Gamer1", "score", 0, TestService.OtherKey));
    }
}
