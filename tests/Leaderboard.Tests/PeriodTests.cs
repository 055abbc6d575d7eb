/*
 * Checks when rows leave the daily and monthly boards and when they are deleted from storage. The
 * tests seed one player on all three boards, move the service's fake clock across a UTC day or
 * month boundary, then compare the boards. The purge tests also call the store directly and count
 * rows, because a row that no board shows may still be stored.
 */
using System.Net;
using Brakmoor.Leaderboard.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Brakmoor.Leaderboard.Tests;

public class PeriodTests
{
    /// <summary>
    /// Gives all three boards the same row, so a later difference between them comes from the
    /// period alone. The assert matters: a failed insert would otherwise look like a board that had
    /// emptied.
    /// </summary>
    private static async Task Seed(TestService svc)
    {
        foreach (var board in new[] { "alltime", "daily", "monthly" })
            Assert.Equal(HttpStatusCode.OK, await svc.Post(board, "insert.php", "Gamer1", "score", 8, TestService.OwnerKey));
    }

    [Fact]
    public async Task DailyBoardEmptiesAtUtcMidnight()
    {
        await using var svc = await TestService.StartAsync();
        await Seed(svc);
        // The seed was written at the clock's starting time, which must fall on this same UTC day
        // or the row would already be gone.
        svc.Clock.SetUtcNow(new DateTimeOffset(2026, 3, 14, 23, 59, 59, TimeSpan.Zero));
        Assert.Equal("1", (await svc.Get("daily", "isplayerexist.php", "Gamer1")).Body);

        // Lands exactly on 00:00:00, which must already count as the new day.
        svc.Clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal("", (await svc.Get("daily", "isplayerexist.php", "Gamer1")).Body);
        Assert.Equal("", (await svc.Select("daily")).Body);
        Assert.Equal("Gamer1,8,0,0;", (await svc.Select("monthly")).Body);
        Assert.Equal("Gamer1,8,0,0;", (await svc.Select("alltime")).Body);
    }

    [Fact]
    public async Task MonthlyBoardEmptiesAtTheMonthsEndWhileAllTimeKeepsItsRows()
    {
        await using var svc = await TestService.StartAsync();
        await Seed(svc);

        svc.Clock.SetUtcNow(new DateTimeOffset(2026, 3, 31, 23, 59, 59, TimeSpan.Zero));
        Assert.Equal("Gamer1,8,0,0;", (await svc.Select("monthly")).Body);
        // The first instant of the new month, one second after the check above.
        svc.Clock.SetUtcNow(new DateTimeOffset(2026, 4, 1, 0, 0, 0, TimeSpan.Zero));

        Assert.Equal("", (await svc.Select("monthly")).Body);
        Assert.Equal("", (await svc.Get("monthly", "isplayerexist.php", "Gamer1")).Body);
        Assert.Equal("8", (await svc.Get("alltime", "getplayerscore.php", "Gamer1")).Body);
    }

    [Fact]
    public async Task AnUpdateAfterMidnightDoesNotSeedTheNewDay()
    {
        await using var svc = await TestService.StartAsync();
        await Seed(svc);
        svc.Clock.SetUtcNow(new DateTimeOffset(2026, 3, 15, 0, 0, 5, TimeSpan.Zero));

        // The existence check ran before midnight; its upload arrives after.
        Assert.Equal(HttpStatusCode.NotFound, await svc.Post("daily", "update.php", "Gamer1", "score", 30, TestService.OwnerKey));
        // The all-time board accepts a death upload for a player with no row; the daily board
        // answers 404 and creates nothing.
        Assert.Equal(HttpStatusCode.NotFound, await svc.Post("daily", "updateDeath.php", "Gamer1", "death", 3, TestService.OwnerKey));
        Assert.Equal("", (await svc.Select("daily")).Body);

        // The lobby's answer to a missing row: insert 0.
        Assert.Equal(HttpStatusCode.OK, await svc.Post("daily", "insert.php", "Gamer1", "score", 0, TestService.OwnerKey));
        // The new day starts from the inserted 0, with neither yesterday's 8 nor the refused 30.
        Assert.Equal("Gamer1,0,0,0;", (await svc.Select("daily")).Body);
    }

    [Fact]
    public async Task PurgeDropsRowsOfEndedPeriodsOnly()
    {
        await using var svc = await TestService.StartAsync();
        await Seed(svc);
        var store = svc.Services.GetRequiredService<ILeaderboardStore>();

        // The hourly purge may run on its own as the fake clock moves; either way the count must hold.
        Assert.Equal(0, await store.PurgeExpiredAsync(svc.Clock.GetUtcNow()));
        svc.Clock.SetUtcNow(new DateTimeOffset(2026, 3, 16, 0, 0, 0, TimeSpan.Zero));
        // The returned count is not asserted, since the hourly purge may have deleted the row
        // first. What must hold is the rows left: 3 seeded, 2 once the day is over, 1 once the
        // month is over.
        await store.PurgeExpiredAsync(svc.Clock.GetUtcNow());
        Assert.Equal(2, svc.CountRows("scores"));
        svc.Clock.SetUtcNow(new DateTimeOffset(2026, 4, 2, 0, 0, 0, TimeSpan.Zero));
        await store.PurgeExpiredAsync(svc.Clock.GetUtcNow());

        Assert.Equal(1, svc.CountRows("scores"));
        Assert.Equal("Gamer1,8,0,0;", (await svc.Select("alltime")).Body);
    }

    [Fact]
    public async Task APurgeWithTheClockBehindKeepsTodaysRows()
    {
        await using var svc = await TestService.StartAsync();
        await Seed(svc);
        var store = svc.Services.GetRequiredService<ILeaderboardStore>();

        // A clock stepped back a day and a month (a restored virtual machine) sees today as the future.
        Assert.Equal(0, await store.PurgeExpiredAsync(new DateTimeOffset(2026, 2, 13, 12, 0, 0, TimeSpan.Zero)));
        // Only the purge gets the earlier time; the service's clock stays on the seeded day.
        // Deleting every period that differs from the current one would fail here, so only periods
        // before it may go.
        Assert.Equal(0, await store.PurgeExpiredAsync(new DateTimeOffset(2026, 3, 13, 23, 0, 0, TimeSpan.Zero)));

        Assert.Equal(3, svc.CountRows("scores"));
        Assert.Equal("Gamer1,8,0,0;", (await svc.Select("daily")).Body);
    }
}
