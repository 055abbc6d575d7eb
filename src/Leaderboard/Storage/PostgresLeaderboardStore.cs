using System.Data;
using Npgsql;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// PostgreSQL storage, for several service processes on one database. Each write is one serializable
/// transaction, retried when it collides with another, so claims, limits and rises hold as they do with
/// the single SQLite writer. A board's version is a sequence moved after each commit.
/// </summary>
public sealed class PostgresLeaderboardStore : SqlLeaderboardStore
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

    public PostgresLeaderboardStore(string connectionString, WriteLimits? limits = null)
        : base(limits, "\"C\"")
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // Server-side prepared statements for the few statement texts the service sends.
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 32;
        _source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    internal NpgsqlDataSource DataSource => _source;

    public override async Task InitialiseAsync(CancellationToken ct = default)
    {
        await using var c = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync(ct).ConfigureAwait(false);
        var s = new SqlSession(c, tx);
        // Processes starting together would race on CREATE … IF NOT EXISTS; one at a time.
        s.Exec("SELECT pg_advisory_xact_lock(7305202406)");
        s.Exec(Schema);
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    public override async ValueTask<long> BoardVersionAsync(BoardKind board, CancellationToken ct = default)
    {
        await using var cmd = _source.CreateCommand("SELECT last_value FROM " + VersionSequence(board));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Dispose() => _source.Dispose();

    private static string VersionSequence(BoardKind board) => "board_version_" + Boards.Slug(board);

    private protected override async Task<T> Read<T>(Func<SqlSession, T> query, CancellationToken ct)
    {
        await using var c = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        return query(new SqlSession(c));
    }

    /// <summary>One serializable transaction per write; the boards' versions move after the commit.</summary>
    private protected override async Task<T> Write<T>(Func<SqlSession, T> op, Func<T, bool> keep, IReadOnlyList<BoardKind> boards, CancellationToken ct)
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
