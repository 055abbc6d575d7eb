using System.Net;
using Brakmoor.Leaderboard.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Brakmoor.Leaderboard.Tests;

public class SqliteOperationTests
{
    private static long WalBytes(TestService svc) => new FileInfo(svc.DbPath + "-wal") is { Exists: true } f ? f.Length : 0;

    private static async Task<bool> Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 200 && !condition(); i++) await Task.Delay(25);
        return condition();
    }

    [Fact]
    public async Task WritesAreFlushedToDiskAndTheLogIsBounded()
    {
        await using var svc = await TestService.StartAsync();
        var store = (SqliteLeaderboardStore)svc.Services.GetRequiredService<ILeaderboardStore>();

        // The store flushes the log itself, before it answers; SQLite's own flushes are left to checkpoints.
        Assert.Equal(1, await store.WriterPragmaAsync("synchronous"));
        Assert.Equal(16L * 1024 * 1024, await store.WriterPragmaAsync("journal_size_limit"));
        Assert.Equal("wal", svc.Scalar("PRAGMA journal_mode"));
        var before = store.Flushes;
        var writes = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => svc.Post("alltime", "insert.php", "Gamer" + i, "score", i, TestService.OwnerKey + i)));
        Assert.All(writes, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.InRange(store.Flushes - before, 1, 8);
    }

    [Fact]
    public async Task ABurstOfWritesEndsInATruncatingCheckpoint()
    {
        await using var svc = await TestService.StartAsync(o => o.SqliteMaintenance = new SqliteMaintenance { CheckpointAfterCommits = 5, CheckpointInterval = TimeSpan.FromHours(1) });
        var store = (SqliteLeaderboardStore)svc.Services.GetRequiredService<ILeaderboardStore>();

        // The start's purge is a commit too, so the checkpoint comes after the fourth or the fifth write.
        var writes = 0;
        while (store.Checkpoints == 0 && writes < 5)
        {
            Assert.Equal(HttpStatusCode.OK, await svc.Post("alltime", "insert.php", "Gamer" + writes, "score", 1, TestService.OwnerKey + writes));
            writes++;
            await Eventually(() => store.Checkpoints > 0 || writes < 4);
        }

        Assert.Equal(1, store.Checkpoints);
        Assert.True(await Eventually(() => WalBytes(svc) == 0), "the log was not emptied: " + WalBytes(svc));
        Assert.Equal(writes, svc.CountRows("names"));
    }

    [Fact]
    public async Task TheTimerCheckpointsAfterQuietWrites()
    {
        await using var svc = await TestService.StartAsync(o => o.SqliteMaintenance = new SqliteMaintenance { CheckpointAfterCommits = 1000, CheckpointInterval = TimeSpan.FromSeconds(10), TimeProvider = o.TimeProvider });
        var store = (SqliteLeaderboardStore)svc.Services.GetRequiredService<ILeaderboardStore>();
        await svc.Post("alltime", "insert.php", "Gamer1", "score", 1, TestService.OwnerKey);
        Assert.True(WalBytes(svc) > 0);
        Assert.Equal(0, store.Checkpoints);

        svc.Clock.Advance(TimeSpan.FromSeconds(10));

        // The count moves just after the log is emptied, so wait for the count first.
        Assert.True(await Eventually(() => store.Checkpoints == 1), "no checkpoint after the tick");
        Assert.Equal(0, WalBytes(svc));
        // No writes since: the next tick leaves it alone.
        svc.Clock.Advance(TimeSpan.FromSeconds(10));
        await Task.Delay(100);
        Assert.Equal(1, store.Checkpoints);
    }

    [Fact]
    public async Task AListIsServedAgainUntilAWriteToItsBoardOrItsLifetimeEnds()
    {
        await using var svc = await TestService.StartAsync(o => o.ListCacheLifetime = TimeSpan.FromSeconds(2));
        await svc.Post("alltime", "insert.php", "Gamer1", "score", 5, admin: true);
        await svc.Post("daily", "insert.php", "Gamer1", "score", 5, admin: true);
        Assert.Equal("Gamer1,5,0,0;", (await svc.Select("alltime")).Body);
        Assert.Equal("Gamer1,5,0,0;", (await svc.Select("daily")).Body);

        // Changed behind the service's back: the cached reply stands ...
        svc.Scalar("UPDATE scores SET score = 6");
        Assert.Equal("Gamer1,5,0,0;", (await svc.Select("alltime")).Body);
        Assert.Equal("Gamer1,6,0,0;", (await svc.Select("alltime", "7")).Body); // another limit, another entry

        // ... until a write to that board, which leaves the other board's entry alone ...
        await svc.Post("alltime", "insert.php", "Gamer2", "score", 1, admin: true);
        Assert.Equal("Gamer1,6,0,0;Gamer2,1,0,0;", (await svc.Select("alltime")).Body);
        Assert.Equal("Gamer1,5,0,0;", (await svc.Select("daily")).Body);

        // ... or the end of its lifetime; a ban drops every board's lists.
        svc.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal("Gamer1,6,0,0;", (await svc.Select("daily")).Body);
        await svc.Post("alltime", "updateBan.php", "Gamer1", "ban", 1, admin: true);
        Assert.Equal("", (await svc.Select("daily")).Body);
    }
}
