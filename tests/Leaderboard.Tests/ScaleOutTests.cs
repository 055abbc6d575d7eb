/*
 * Runs two TestService instances on one PostgreSQL schema and one fake clock, and checks that what
 * one instance writes or uses up counts in the other. TwoServices builds the pair, and each test
 * sends its requests to both in turn. Nothing but the database and the clock is common to the two,
 * so an answer that depends on the other instance shows the state went through PostgreSQL.
 */
using System.Net;
using Brakmoor.Leaderboard.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Brakmoor.Leaderboard.Tests;

/// <summary>Two service processes behind one load balancer on one PostgreSQL database.</summary>
public class ScaleOutTests
{
    /// <summary>
    /// Passing one clock to both means that advancing a.Clock moves b's time too. The caller owns
    /// all three results.
    /// </summary>
    private static async Task<(TestService A, TestService B, Postgres.Schema Schema)> TwoServices(HostKind host, Action<LeaderboardOptions> tweak)
    {
        var schema = await Postgres.NewSchemaAsync();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero));
        var a = await TestService.StartAsync(tweak, host, StoreKind.Postgres, schema.ConnectionString, clock);
        var b = await TestService.StartAsync(tweak, host, StoreKind.Postgres, schema.ConnectionString, clock);
        return (a, b, schema);
    }

    [Theory, PostgresStore]
    public async Task TheProcessesShareOneRateLimitAndOneListCache(StoreKind kind)
    {
        Assert.Equal(StoreKind.Postgres, kind);
        var (a, b, schema) = await TwoServices(HostKind.Kestrel, o =>
        {
            o.RateLimitPermits = 4;
            o.RateLimitWindow = TimeSpan.FromHours(1);
            o.ListCacheLifetime = TimeSpan.FromMinutes(5);
        });
        // Disposal runs in reverse order, b, a, then the schema, so both services have stopped
        // before their tables go.
        await using (schema)
        await using (a)
        await using (b)
        {
            Assert.Equal(HttpStatusCode.OK, await a.Post("alltime", "insert.php", "Gamer1", "score", 1, TestService.OwnerKey));
            Assert.Equal("Gamer1,1,0,0;", (await b.Select("alltime")).Body);

            // A write through one process is in the other's next list, cached or not.
            Assert.Equal(HttpStatusCode.OK, await a.Post("alltime", "update.php", "Gamer1", "score", 2, TestService.OwnerKey));
            Assert.Equal("Gamer1,2,0,0;", (await b.Select("alltime")).Body);

            // Four requests in all, across both: the fifth is refused wherever it lands.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await a.Select("alltime")).Status);
            // Each service has answered only two of the four requests, so a counter kept per
            // process would still let this one through.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await b.Select("alltime")).Status);
        }
    }

    [Theory, PostgresStore]
    public async Task LimitsHoldAcrossProcesses(StoreKind kind)
    {
        Assert.Equal(StoreKind.Postgres, kind);
        var (a, b, schema) = await TwoServices(HostKind.InProcess, o => o.Limits = new WriteLimits { MaxNamesPerKey = 2, RisePerMinute = 10, NewRowAllowance = 10 });
        await using (schema)
        await using (a)
        await using (b)
        {
            var claims = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
                (i % 2 == 0 ? a : b).Post("alltime", "insert.php", "Alt" + i, "score", 0, TestService.OwnerKey)));
            Assert.Equal(2, claims.Count(s => s == HttpStatusCode.OK));

            // WhenAll keeps the input order, so the index of the first OK is also the number in a
            // name that won the race.
            var name = "Alt" + Array.IndexOf(claims, HttpStatusCode.OK);
            Assert.Equal(HttpStatusCode.OK, await a.Post("alltime", "update.php", name, "score", 10, TestService.OwnerKey));
            Assert.Equal(HttpStatusCode.TooManyRequests, await b.Post("alltime", "update.php", name, "score", 11, TestService.OwnerKey));
            // At 10 points a minute, 6 seconds earn 1 point, just enough to go from 10 to 11.
            a.Clock.Advance(TimeSpan.FromSeconds(6));
            Assert.Equal(HttpStatusCode.OK, await b.Post("alltime", "update.php", name, "score", 11, TestService.OwnerKey));
        }
    }
}
