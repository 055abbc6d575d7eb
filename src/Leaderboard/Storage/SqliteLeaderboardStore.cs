using Microsoft.Data.Sqlite;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// SQLite storage in WAL mode, for one service process. Reads open pooled connections and run beside
/// each other; writes go through one connection in batches (see the Writer part), so a claim and its
/// write never interleave and a batch shares one flush to disk.
/// </summary>
public sealed partial class SqliteLeaderboardStore : SqlLeaderboardStore
{
    private readonly string _connectionString;
    private readonly SqliteMaintenance _maintenance;
    private readonly long[] _versions = new long[Boards.All.Count];

    public SqliteLeaderboardStore(string databasePath, WriteLimits? limits = null, SqliteMaintenance? maintenance = null)
        : base(limits, "BINARY")
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        DatabasePath = databasePath;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        _maintenance = maintenance ?? new SqliteMaintenance();
    }

    public string DatabasePath { get; }

    public override Task InitialiseAsync(CancellationToken ct = default)
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        var s = new SqlSession(c);
        // A write is acknowledged only once the log holding it is on disk, but the flush is the store's
        // own (see the Writer part), so that it overlaps the next batch: SQLite itself flushes only around
        // checkpoints. The log is cut back to the size limit after every checkpoint that empties it.
        s.Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=2000;");
        s.Exec("PRAGMA journal_size_limit=" + _maintenance.JournalSizeLimitBytes.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SqliteSchema.Migrate(c);
        StartWriter(c);
        return Task.CompletedTask;
    }

    /// <summary>One process owns the file, so the count of its own writes is the version.</summary>
    public override ValueTask<long> BoardVersionAsync(BoardKind board, CancellationToken ct = default) =>
        ValueTask.FromResult(Volatile.Read(ref _versions[(int)board]));

    /// <summary>A setting of the writing connection, e.g. "synchronous" (for tests).</summary>
    internal Task<long> WriterPragmaAsync(string pragma) =>
        Write(s => Convert.ToInt64(s.Scalar("PRAGMA " + pragma), System.Globalization.CultureInfo.InvariantCulture), _ => true, [], CancellationToken.None);

    private protected override Task<T> Read<T>(Func<SqlSession, T> query, CancellationToken ct)
    {
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        return Task.FromResult(query(new SqlSession(c)));
    }
}
