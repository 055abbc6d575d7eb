using Microsoft.Data.Sqlite;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// SQLite storage in WAL mode. Reads open pooled connections and run beside each other;
/// writes go through one connection, one at a time, so a claim and its write never interleave.
/// Every statement binds its values as parameters.
/// </summary>
public sealed partial class SqliteLeaderboardStore : ILeaderboardStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private SqliteConnection? _writer;

    public SqliteLeaderboardStore(string databasePath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public Task InitialiseAsync(CancellationToken ct = default)
    {
        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        Exec(_writer, null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        using var tx = _writer.BeginTransaction();
        Exec(_writer, tx, Schema);
        tx.Commit();
        return Task.CompletedTask;
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS names(
          name TEXT PRIMARY KEY,
          owner_hash BLOB,
          ban INTEGER NOT NULL DEFAULT 0,
          created_utc TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS scores(
          board TEXT NOT NULL,
          period TEXT NOT NULL,
          name TEXT NOT NULL,
          score INTEGER NOT NULL DEFAULT 0,
          death INTEGER NOT NULL DEFAULT 0,
          updated_utc TEXT NOT NULL,
          PRIMARY KEY(board, period, name));
        CREATE INDEX IF NOT EXISTS scores_rank ON scores(board, period, score DESC, death ASC, name ASC);
        CREATE TABLE IF NOT EXISTS switches(name TEXT PRIMARY KEY, value INTEGER NOT NULL);
        INSERT OR IGNORE INTO switches(name, value) VALUES ('Popup1', 0), ('Popup2', 0);
        CREATE TABLE IF NOT EXISTS banned_keys(owner_hash BLOB PRIMARY KEY);
        CREATE TABLE IF NOT EXISTS audit(
          id INTEGER PRIMARY KEY,
          at_utc TEXT NOT NULL,
          action TEXT NOT NULL,
          board TEXT NOT NULL,
          name TEXT NOT NULL,
          value INTEGER NOT NULL,
          remote TEXT NOT NULL);
        PRAGMA user_version = 1;
        """;

    public Task<IReadOnlyList<ListEntry>> ListAsync(BoardKind board, string period, int limit, CancellationToken ct = default)
    {
        using var c = OpenReader();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT s.name, s.score, s.death, n.ban
            FROM scores s JOIN names n ON n.name = s.name
            WHERE s.board = $board AND s.period = $period AND n.ban <> 1
              AND NOT EXISTS (SELECT 1 FROM banned_keys k WHERE k.owner_hash = n.owner_hash)
            ORDER BY s.score DESC, s.death ASC, s.name ASC
            LIMIT $limit
            """;
        cmd.Parameters.AddWithValue("$board", Boards.Slug(board));
        cmd.Parameters.AddWithValue("$period", period);
        cmd.Parameters.AddWithValue("$limit", limit);
        var rows = new List<ListEntry>(Math.Min(limit, 1024));
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(new ListEntry(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
        return Task.FromResult<IReadOnlyList<ListEntry>>(rows);
    }

    public Task<RowValues?> GetRowAsync(BoardKind board, string period, string name, CancellationToken ct = default)
    {
        using var c = OpenReader();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT score, death FROM scores WHERE board = $board AND period = $period AND name = $name";
        cmd.Parameters.AddWithValue("$board", Boards.Slug(board));
        cmd.Parameters.AddWithValue("$period", period);
        cmd.Parameters.AddWithValue("$name", name);
        using var r = cmd.ExecuteReader();
        RowValues? row = r.Read() ? new RowValues(r.GetInt32(0), r.GetInt32(1)) : null;
        return Task.FromResult(row);
    }

    public Task<int> GetBanAsync(string name, CancellationToken ct = default)
    {
        using var c = OpenReader();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT n.ban, EXISTS (SELECT 1 FROM banned_keys k WHERE k.owner_hash = n.owner_hash)
            FROM names n WHERE n.name = $name
            """;
        cmd.Parameters.AddWithValue("$name", name);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return Task.FromResult(0);
        return Task.FromResult(r.GetInt64(1) != 0 ? 1 : r.GetInt32(0));
    }

    public Task<int> GetSwitchAsync(string switchName, CancellationToken ct = default)
    {
        using var c = OpenReader();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM switches WHERE name = $name";
        cmd.Parameters.AddWithValue("$name", switchName);
        return Task.FromResult(cmd.ExecuteScalar() is long v ? (int)v : 0);
    }

    public void Dispose()
    {
        if (_writer is not null)
        {
            SqliteConnection.ClearPool(_writer);
            _writer.Dispose();
            _writer = null;
        }
        _writeLock.Dispose();
    }

    private SqliteConnection OpenReader()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }
}
