/*
 * Calls the stores directly, without HTTP, and runs each test once per store kind. A test opens a
 * Rig, which creates an empty database, builds the matching store and initialises it; Put and List
 * then turn short arguments into store calls and compact strings to compare. Time is passed in
 * with each call, so tests move between minutes, days and periods by adding to T0. Disposing the
 * Rig removes the database, so tests share no rows.
 */
using System.Security.Cryptography;
using System.Text;
using Brakmoor.Leaderboard.Storage;

namespace Brakmoor.Leaderboard.Tests;

/// <summary>One suite for every store: the same calls must give the same answers on SQLite and PostgreSQL.</summary>
public class StoreContractTests
{
    /// <summary>
    /// Midday and mid-month in UTC: a day either way changes the daily period but stays within the
    /// same month.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Player keys reach the store as SHA-256 digests; these two stand for two different owners.
    /// </summary>
    private static readonly byte[] Owner = SHA256.HashData("owner"u8);
    private static readonly byte[] Other = SHA256.HashData("other"u8);

    private sealed class Rig : IAsyncDisposable
    {
        private readonly Postgres.Schema? _schema;
        private readonly string? _dir;

        /// <summary>
        /// One of schema and dir is null, depending on the store kind, and DisposeAsync cleans up
        /// whichever is set.
        /// </summary>
        private Rig(ILeaderboardStore store, Postgres.Schema? schema, string? dir)
        {
            Store = store;
            _schema = schema;
            _dir = dir;
        }

        public ILeaderboardStore Store { get; }

        public static async Task<Rig> Open(StoreKind kind, WriteLimits? limits = null)
        {
            // The default sets RisePerMinute to 0 so that tests of other rules can write values at
            // one instant; a test of the limits passes its own.
            limits ??= new WriteLimits { RisePerMinute = 0 };
            Rig rig;
            if (kind == StoreKind.Postgres)
            {
                var schema = await Postgres.NewSchemaAsync();
                rig = new Rig(new PostgresLeaderboardStore(schema.ConnectionString, limits), schema, null);
            }
            else
            {
                var dir = Directory.CreateTempSubdirectory("brakmoor-store-").FullName;
                rig = new Rig(new SqliteLeaderboardStore(Path.Combine(dir, "lb.db"), limits), null, dir);
            }
            // The database is new, so the store has to be initialised before any test call reaches
            // it.
            await rig.Store.InitialiseAsync();
            return rig;
        }

        /// <summary>
        /// The default address is the same for all callers, so claims by different keys count
        /// against one address unless a test names another. A null key writes without an owner's
        /// key.
        /// </summary>
        public Task<WriteOutcome> Put(BoardKind board, string name, ScoreField field, int value, byte[]? key, DateTimeOffset? at = null, string address = "a", bool create = true)
        {
            // The period and the write's time come from the same instant, so a write can't land in
            // a period that its own time is outside of.
            var now = at ?? T0;
            return Store.WriteValueAsync(new ValueWrite(board, Boards.Period(board, now), name, field, value, create, key, now, address));
        }

        /// <summary>
        /// Gives "name,score,death,ban;" per entry in the store's own order, so one string
        /// comparison checks ranking, values and hidden names together.
        /// </summary>
        public async Task<string> List(BoardKind board, DateTimeOffset? at = null) =>
            string.Concat((await Store.ListAsync(board, Boards.Period(board, at ?? T0), 100)).Select(e => $"{e.Name},{e.Score},{e.Death},{e.Ban};"));

        public async ValueTask DisposeAsync()
        {
            // The store closes before its schema is dropped. Pooled SQLite connections can keep
            // the file open, so the pools are cleared before the directory is deleted.
            Store.Dispose();
            if (_schema is not null) await _schema.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (_dir is not null) Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task RanksAndOrdersNamesTheSameWay(StoreKind kind)
    {
        await using var rig = await Rig.Open(kind);
        // Inserted out of rank order. Cy's score of 9 wins despite 9 deaths, Bob's 0 deaths put
        // him first among the fives, and the other three tie on both.
        foreach (var (name, kills, deaths) in new[] { ("Zoe", 5, 1), ("Émile", 5, 1), ("anna", 5, 1), ("Bob", 5, 0), ("Cy", 9, 9) })
        {
            await rig.Put(BoardKind.AllTime, name, ScoreField.Score, kills, null);
            await rig.Put(BoardKind.AllTime, name, ScoreField.Death, deaths, null);
        }
        // Ties go by the name's code points: upper case before lower, accented letters last.
        Assert.Equal("Cy,9,9,0;Bob,5,0,0;Zoe,5,1,0;anna,5,1,0;Émile,5,1,0;", await rig.List(BoardKind.AllTime));
        Assert.Equal(new RowValues(5, 0), await rig.Store.GetRowAsync(BoardKind.AllTime, "", "Bob"));
        // Names match by exact case, so "bob" doesn't find Bob's row.
        Assert.Null(await rig.Store.GetRowAsync(BoardKind.AllTime, "", "bob"));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task OwnershipClaimsAndRaises(StoreKind kind)
    {
        await using var rig = await Rig.Open(kind, new WriteLimits { MaxNamesPerKey = 2, ClaimsPerAddressPerHour = 2, RisePerMinute = 10, NewRowAllowance = 20 });

        // A new row may start at up to 20, so this uses the whole allowance.
        Assert.Equal(WriteResult.Ok, (await rig.Put(BoardKind.AllTime, "A", ScoreField.Score, 20, Owner)).Result);
        Assert.Equal(WriteResult.Forbidden, (await rig.Put(BoardKind.AllTime, "A", ScoreField.Score, 1, Other)).Result);
        // 30 seconds at 10 a minute earn 5 points, so 20 may rise to 25 but not to 30.
        Assert.Equal(WriteResult.TooFast, (await rig.Put(BoardKind.AllTime, "A", ScoreField.Score, 30, Owner, T0.AddSeconds(30))).Result);
        Assert.Equal(WriteResult.Ok, (await rig.Put(BoardKind.AllTime, "A", ScoreField.Score, 25, Owner, T0.AddSeconds(30))).Result);
        // A lower value is answered Ok but doesn't replace the higher one: the list below still
        // shows A at 25.
        Assert.Equal(WriteResult.Ok, (await rig.Put(BoardKind.AllTime, "A", ScoreField.Score, 3, Owner)).Result);
        Assert.Equal(WriteResult.Ok, (await rig.Put(BoardKind.AllTime, "B", ScoreField.Death, 0, Owner)).Result);
        // A and B already fill the owner's two names.
        Assert.Equal(WriteResult.NameLimit, (await rig.Put(BoardKind.AllTime, "C", ScoreField.Score, 0, Owner)).Result);
        var budget = await rig.Put(BoardKind.AllTime, "D", ScoreField.Score, 0, Other, T0.AddMinutes(10));
        Assert.Equal(WriteResult.ClaimBudget, budget.Result);
        // A and B were claimed from address "a" at T0, which fills its hourly budget of 2. They
        // leave the hour at T0 plus 60 minutes, 50 minutes after this attempt.
        Assert.Equal(TimeSpan.FromMinutes(50), budget.RetryAfter);
        Assert.Equal(WriteResult.Ok, (await rig.Put(BoardKind.AllTime, "D", ScoreField.Score, 0, Other, T0.AddMinutes(10), "b")).Result);
        // With create false, a name that has no row on the board is reported as missing instead of
        // being added.
        Assert.Equal(WriteResult.NotFound, (await rig.Put(BoardKind.Daily, "E", ScoreField.Score, 0, Other, address: "b", create: false)).Result);

        Assert.Equal("A,25,0,0;B,0,0,0;D,0,0,0;", await rig.List(BoardKind.AllTime));
        // The refused daily update claimed nothing: the key still has one name to go.
        Assert.Equal(WriteResult.Ok, (await rig.Put(BoardKind.AllTime, "E", ScoreField.Score, 0, Other, T0.AddHours(2), "c")).Result);
        // D and E are this key's two names. Address "c" has made only one claim, so it is the name
        // limit that refuses F and not the address budget.
        Assert.Equal(WriteResult.NameLimit, (await rig.Put(BoardKind.AllTime, "F", ScoreField.Score, 0, Other, T0.AddHours(2), "c")).Result);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task BansFollowTheNamesOfAKey(StoreKind kind)
    {
        await using var rig = await Rig.Open(kind);
        await rig.Put(BoardKind.AllTime, "A", ScoreField.Score, 3, Owner);
        await rig.Put(BoardKind.AllTime, "B", ScoreField.Score, 2, Owner);
        await rig.Put(BoardKind.AllTime, "C", ScoreField.Score, 1, Other);
        var v0 = await rig.Store.BoardVersionAsync(BoardKind.Daily);

        // A and B belong to one key, so banning A also hides B, and setting B's own ban to 0
        // doesn't free it. "Unseen" has no row yet, but its ban is kept for when it is used.
        await rig.Store.SetBanAsync("A", 1, T0);
        await rig.Store.SetBanAsync("B", 0, T0);
        await rig.Store.SetBanAsync("Unseen", 1, T0);

        // The daily board has no rows here, yet its version moves, because a ban affects every
        // board.
        Assert.NotEqual(v0, await rig.Store.BoardVersionAsync(BoardKind.Daily));
        Assert.Equal("C,1,0,0;", await rig.List(BoardKind.AllTime));
        var bans = new List<int>();
        foreach (var n in new[] { "A", "B", "C", "Unseen", "Nobody" }) bans.Add(await rig.Store.GetBanAsync(n));
        Assert.Equal(new[] { 1, 1, 0, 1, 0 }, bans);
        // The first refusal comes from the key, which owns a banned name; the second comes from
        // the name, as the key Other isn't banned.
        Assert.Equal(WriteResult.Forbidden, (await rig.Put(BoardKind.AllTime, "Fresh", ScoreField.Score, 1, Owner)).Result);
        Assert.Equal(WriteResult.Forbidden, (await rig.Put(BoardKind.AllTime, "Unseen", ScoreField.Score, 1, Other)).Result);

        // A's ban was the only one on the key, so lifting it brings back both names with their old
        // scores.
        await rig.Store.SetBanAsync("A", 0, T0);
        Assert.Equal("A,3,0,0;B,2,0,0;C,1,0,0;", await rig.List(BoardKind.AllTime));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task PeriodsSwitchesClearsAndVersions(StoreKind kind)
    {
        await using var rig = await Rig.Open(kind);
        var day2 = T0.AddDays(1);
        await rig.Put(BoardKind.Daily, "A", ScoreField.Score, 4, Owner);
        await rig.Put(BoardKind.Daily, "A", ScoreField.Score, 6, Owner, day2);
        await rig.Put(BoardKind.Monthly, "A", ScoreField.Score, 6, Owner);

        // Seen from the day before T0 nothing has expired. Seen from day2 only the first daily row
        // has, as the monthly row is still in its month.
        Assert.Equal(0, await rig.Store.PurgeExpiredAsync(T0.AddDays(-1)));
        Assert.Equal(1, await rig.Store.PurgeExpiredAsync(day2));
        Assert.Equal("", await rig.List(BoardKind.Daily));
        Assert.Equal("A,6,0,0;", await rig.List(BoardKind.Daily, day2));

        await rig.Store.SetSwitchAsync("Popup2", 1);
        // A switch that was never set reads as 0.
        Assert.Equal((0, 1), (await rig.Store.GetSwitchAsync("Popup1"), await rig.Store.GetSwitchAsync("Popup2")));

        var before = (await rig.Store.BoardVersionAsync(BoardKind.Monthly), await rig.Store.BoardVersionAsync(BoardKind.AllTime));
        Assert.Equal(1, await rig.Store.ClearBoardAsync(BoardKind.Monthly));
        Assert.Equal("", await rig.List(BoardKind.Monthly));
        Assert.NotEqual(before.Item1, await rig.Store.BoardVersionAsync(BoardKind.Monthly));
        // Clearing one board changes that board's version and leaves the others, so lists cached
        // for them stay valid.
        Assert.Equal(before.Item2, await rig.Store.BoardVersionAsync(BoardKind.AllTime));
        await rig.Store.AuditAsync(new AuditEntry(T0, "delete", "monthly", "", 1, "127.0.0.1"));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ConcurrentWritesKeepEveryRule(StoreKind kind)
    {
        // The address budget is set far above the number of claims made here, so only the name
        // limit and ownership can refuse a write.
        await using var rig = await Rig.Open(kind, new WriteLimits { MaxNamesPerKey = 3, ClaimsPerAddressPerHour = 100, RisePerMinute = 0 });

        var raises = await Task.WhenAll(Enumerable.Range(1, 30).Select(v => rig.Put(BoardKind.AllTime, "Hot", ScoreField.Score, v, Owner)));
        var claims = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => rig.Put(BoardKind.AllTime, "Alt" + i, ScoreField.Score, 0, Other)));
        var race = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => rig.Put(BoardKind.AllTime, "Contested", ScoreField.Score, 0, SHA256.HashData(Encoding.UTF8.GetBytes("k" + i)))));

        Assert.All(raises, r => Assert.Equal(WriteResult.Ok, r.Result));
        // The 30 writes may be applied in any order and all succeed; the row must end at the
        // highest value, not at the last one to arrive.
        Assert.Equal(new RowValues(30, 0), await rig.Store.GetRowAsync(BoardKind.AllTime, "", "Hot"));
        Assert.Equal(3, claims.Count(c => c.Result == WriteResult.Ok));
        // Ten different keys race for one name, and exactly one may become its owner.
        Assert.Equal(1, race.Count(c => c.Result == WriteResult.Ok));
    }
}
