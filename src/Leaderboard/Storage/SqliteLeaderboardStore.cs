using Microsoft.Data.Sqlite;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// SQLite storage in WAL mode, for one service process. Reads open pooled connections and run beside
/// each other; writes go through one connection in batches (see the Writer part), so a claim and its
/// write never interleave and a batch shares one flush to disk.
/// </summary>
public sealed partial class SqliteLeaderboardStore : ILeaderboardStore
{
    private readonly string _connectionString;
    private readonly StoreSql _sql;
    private readonly SqliteMaintenance _maintenance;
    private readonly long[] _versions = new long[Boards.All.Count];

    public SqliteLeaderboardStore(string databasePath, WriteLimits? limits = null, SqliteMaintenance? maintenance = null)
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
        _sql = new StoreSql(limits ?? new WriteLimits(), "BINARY");
        _maintenance = maintenance ?? new SqliteMaintenance();
    }

    public string DatabasePath { get; }

    public Task InitialiseAsync(CancellationToken ct = default)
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

    public Task<IReadOnlyList<ListEntry>> ListAsync(BoardKind board, string period, int limit, CancellationToken ct = default) =>
        Read<IReadOnlyList<ListEntry>>(s => _sql.List(s, board, period, limit));

    /// <summary>One process owns the file, so the count of its own writes is the version.</summary>
    public ValueTask<long> BoardVersionAsync(BoardKind board, CancellationToken ct = default) =>
        ValueTask.FromResult(Volatile.Read(ref _versions[(int)board]));

    public Task<RowValues?> GetRowAsync(BoardKind board, string period, string name, CancellationToken ct = default) =>
        Read(s => _sql.Row(s, board, period, name));

    public Task<int> GetBanAsync(string name, CancellationToken ct = default) => Read(s => _sql.Ban(s, name));

    public Task<int> GetSwitchAsync(string switchName, CancellationToken ct = default) => Read(s => _sql.Switch(s, switchName));

    public Task<WriteOutcome> WriteValueAsync(ValueWrite w, CancellationToken ct = default) =>
        Write(s => _sql.WriteValue(s, w), o => o.Result == WriteResult.Ok, [w.Board, BoardKind.AllTime], ct);

    public Task SetBanAsync(string name, int value, DateTimeOffset now, CancellationToken ct = default) =>
        Write(s => { _sql.SetBan(s, name, value, now); return true; }, _ => true, Boards.All, ct);

    public Task SetSwitchAsync(string switchName, int value, CancellationToken ct = default) =>
        Write(s => { _sql.SetSwitch(s, switchName, value); return true; }, _ => true, [], ct);

    public Task<int> ClearBoardAsync(BoardKind board, CancellationToken ct = default) =>
        Write(s => _sql.ClearBoard(s, board), _ => true, [board], ct);

    public Task<int> PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct = default) =>
        Write(s => _sql.Purge(s, now), _ => true, [BoardKind.Daily, BoardKind.Monthly], ct);

    public Task AuditAsync(AuditEntry e, CancellationToken ct = default) =>
        Write(s => { _sql.Audit(s, e); return true; }, _ => true, [], ct);

    /// <summary>A setting of the writing connection, e.g. "synchronous" (for tests).</summary>
    internal Task<long> WriterPragmaAsync(string pragma) =>
        Write(s => Convert.ToInt64(s.Scalar("PRAGMA " + pragma), System.Globalization.CultureInfo.InvariantCulture), _ => true, [], CancellationToken.None);

    private Task<T> Read<T>(Func<SqlSession, T> query)
    {
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        return Task.FromResult(query(new SqlSession(c)));
    }
}
