using System.Data;
using Npgsql;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// PostgreSQL storage, for several service processes on one database. Each write is one serializable
/// transaction, retried when it collides with another, so claims, limits and rises hold as they do with
/// the single SQLite writer. A board's version is a sequence moved after each commit.
/// </summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    private const int MaxAttempts = 10;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS names(
          name text PRIMARY KEY,
          owner_hash bytea,
          ban integer NOT NULL DEFAULT 0,
          created_utc text NOT NULL);
        CREATE INDEX IF NOT EXISTS names_owner ON names(owner_hash, ban);
        CREATE TABLE IF NOT EXISTS scores(
          board text NOT NULL,
          period text NOT NULL,
          name text NOT NULL,
          score integer NOT NULL DEFAULT 0,
          death integer NOT NULL DEFAULT 0,
          updated_utc text NOT NULL,
          score_ms bigint NOT NULL DEFAULT 0,
          death_ms bigint NOT NULL DEFAULT 0,
          PRIMARY KEY(board, period, name));
        CREATE INDEX IF NOT EXISTS scores_rank ON scores(board, period, score DESC, death ASC, name COLLATE "C" ASC);
        CREATE TABLE IF NOT EXISTS switches(name text PRIMARY KEY, value integer NOT NULL);
        INSERT INTO switches(name, value) VALUES ('Popup1', 0), ('Popup2', 0) ON CONFLICT DO NOTHING;
        CREATE TABLE IF NOT EXISTS claims(address text NOT NULL, at_ms bigint NOT NULL);
        CREATE INDEX IF NOT EXISTS claims_address ON claims(address, at_ms);
        CREATE TABLE IF NOT EXISTS audit(
          id bigserial PRIMARY KEY,
          at_utc text NOT NULL,
          action text NOT NULL,
          board text NOT NULL,
          name text NOT NULL,
          value integer NOT NULL,
          remote text NOT NULL);
        CREATE UNLOGGED TABLE IF NOT EXISTS request_counts(
          partition text NOT NULL,
          window_index bigint NOT NULL,
          hits integer NOT NULL,
          PRIMARY KEY(partition, window_index));
        CREATE SEQUENCE IF NOT EXISTS board_version_alltime;
        CREATE SEQUENCE IF NOT EXISTS board_version_daily;
        CREATE SEQUENCE IF NOT EXISTS board_version_monthly;
        """;

    private readonly NpgsqlDataSource _source;
    private readonly StoreSql _sql;

    public PostgresLeaderboardStore(string connectionString, WriteLimits? limits = null)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // Server-side prepared statements for the few statement texts the service sends.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 32;
        _source = NpgsqlDataSource.Create(b.ConnectionString);
        _sql = new StoreSql(limits ?? new WriteLimits(), "\"C\"");
    }

    internal NpgsqlDataSource DataSource => _source;

    public async Task InitialiseAsync(CancellationToken ct = default)
    {
        await using var c = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
        var s = new SqlSession(c, tx);
        // Processes starting together would race on CREATE … IF NOT EXISTS; one at a time.
        s.Exec("SELECT pg_advisory_xact_lock(7305202406)");
        s.Exec(Schema);
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    public Task<IReadOnlyList<ListEntry>> ListAsync(BoardKind board, string period, int limit, CancellationToken ct = default) =>
        Read<IReadOnlyList<ListEntry>>(s => _sql.List(s, board, period, limit), ct);

    public async ValueTask<long> BoardVersionAsync(BoardKind board, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand("SELECT last_value FROM " + VersionSequence(board));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    public Task<RowValues?> GetRowAsync(BoardKind board, string period, string name, CancellationToken ct = default) =>
        Read(s => _sql.Row(s, board, period, name), ct);

    public Task<int> GetBanAsync(string name, CancellationToken ct = default) => Read(s => _sql.Ban(s, name), ct);

    public Task<int> GetSwitchAsync(string switchName, CancellationToken ct = default) => Read(s => _sql.Switch(s, switchName), ct);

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

    public void Dispose() => _source.Dispose();

    private static string VersionSequence(BoardKind board) => "board_version_" + Boards.Slug(board);

    private async Task<T> Read<T>(Func<SqlSession, T> query, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        return query(new SqlSession(c));
    }

    /// <summary>
    /// Runs one write in its own serializable transaction, kept only when <paramref name="keep"/> says so;
    /// the boards' versions move after the commit and before the caller hears of it.
    /// </summary>
    private async Task<T> Write<T>(Func<SqlSession, T> op, Func<T, bool> keep, IReadOnlyList<BoardKind> boards, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var c = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
            try
            {
                T result;
                var kept = false;
                await using (var tx = await c.BeginTransactionAsync(IsolationLevel.Serializable, ct).ConfigureAwait(false))
                {
                    result = op(new SqlSession(c, tx));
                    if (keep(result))
                    {
                        await tx.CommitAsync(ct).ConfigureAwait(false);
                        kept = true;
                    }
                }
                if (kept)
                {
                    foreach (var b in boards) new SqlSession(c).Scalar("SELECT nextval('" + VersionSequence(b) + "')");
                }
                return result;
            }
            catch (PostgresException ex) when (ex.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected && attempt < MaxAttempts)
            {
                // Another process's write touched the same rows; go again with a short, spread wait.
                await Task.Delay(Random.Shared.Next(1, 5 * attempt), ct).ConfigureAwait(false);
            }
        }
    }
}
