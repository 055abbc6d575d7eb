using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Brakmoor.Leaderboard.Storage;

public sealed partial class SqliteLeaderboardStore
{
    public async Task<WriteResult> WriteValueAsync(ValueWrite w, CancellationToken ct = default)
    {
        await _writeLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            var c = Writer;
            using var tx = c.BeginTransaction();
            var now = Stamp(w.Now);
            if (!ClaimOrCheck(c, tx, w.Name, w.KeyHash, now)) return WriteResult.Forbidden;

            // A name on any board has its all-time row, so the all-time name check sees it taken.
            Exec(c, tx, "INSERT OR IGNORE INTO scores(board, period, name, score, death, updated_utc) VALUES ('alltime', '', $name, 0, 0, $now)",
                ("$name", w.Name), ("$now", now));

            var board = Boards.Slug(w.Board);
            if (!w.CreateIfMissing && !RowExists(c, tx, board, w.Period, w.Name)) return WriteResult.NotFound;

            // The column comes from the enum, never from input.
            var col = w.Field == ScoreField.Score ? "score" : "death";
            var set = w.KeyHash is null ? $"excluded.{col}" : $"max({col}, excluded.{col})";
            Exec(c, tx,
                $"""
                INSERT INTO scores(board, period, name, score, death, updated_utc)
                VALUES ($board, $period, $name, $score, $death, $now)
                ON CONFLICT(board, period, name) DO UPDATE SET {col} = {set}, updated_utc = excluded.updated_utc
                """,
                ("$board", board), ("$period", w.Period), ("$name", w.Name),
                ("$score", w.Field == ScoreField.Score ? w.Value : 0),
                ("$death", w.Field == ScoreField.Death ? w.Value : 0),
                ("$now", now));
            tx.Commit();
            return WriteResult.Ok;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public async Task SetBanAsync(string name, int value, DateTimeOffset now, CancellationToken ct = default)
    {
        await _writeLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            var c = Writer;
            using var tx = c.BeginTransaction();
            Exec(c, tx,
                "INSERT INTO names(name, owner_hash, ban, created_utc) VALUES ($name, NULL, $ban, $now) ON CONFLICT(name) DO UPDATE SET ban = excluded.ban",
                ("$name", name), ("$ban", value), ("$now", Stamp(now)));
            // The ban follows the owner's key, so the same install cannot go on under a new name.
            if (ReadOwner(c, tx, name) is { } owner)
            {
                Exec(c, tx, value == 1
                        ? "INSERT OR IGNORE INTO banned_keys(owner_hash) VALUES ($h)"
                        : "DELETE FROM banned_keys WHERE owner_hash = $h",
                    ("$h", owner));
            }
            tx.Commit();
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public Task SetSwitchAsync(string switchName, int value, CancellationToken ct = default) =>
        Locked(c => Exec(c, null, "INSERT INTO switches(name, value) VALUES ($name, $v) ON CONFLICT(name) DO UPDATE SET value = excluded.value",
            ("$name", switchName), ("$v", value)), ct);

    public async Task<int> ClearBoardAsync(BoardKind board, CancellationToken ct = default)
    {
        var n = 0;
        await Locked(c => n = ExecCount(c, "DELETE FROM scores WHERE board = $board", ("$board", Boards.Slug(board))), ct).ConfigureAwait(false);
        return n;
    }

    public async Task<int> PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct = default)
    {
        var n = 0;
        await Locked(c => n = ExecCount(c,
            "DELETE FROM scores WHERE (board = 'daily' AND period <> $day) OR (board = 'monthly' AND period <> $month)",
            ("$day", Boards.Period(BoardKind.Daily, now)), ("$month", Boards.Period(BoardKind.Monthly, now))), ct).ConfigureAwait(false);
        return n;
    }

    public Task AuditAsync(AuditEntry e, CancellationToken ct = default) =>
        Locked(c => Exec(c, null,
            "INSERT INTO audit(at_utc, action, board, name, value, remote) VALUES ($at, $action, $board, $name, $value, $remote)",
            ("$at", Stamp(e.At)), ("$action", e.Action), ("$board", e.Board), ("$name", e.Name), ("$value", e.Value), ("$remote", e.Remote)), ct);

    private SqliteConnection Writer => _writer ?? throw new InvalidOperationException("The store is not initialised.");

    /// <summary>
    /// A player write needs an unbanned key and an unbanned name that is free or already its own;
    /// a free name becomes its own. An admin write (no key) only makes sure the name is known.
    /// </summary>
    private static bool ClaimOrCheck(SqliteConnection c, SqliteTransaction tx, string name, byte[]? keyHash, string now)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT owner_hash, ban FROM names WHERE name = $name";
        cmd.Parameters.AddWithValue("$name", name);
        byte[]? owner = null;
        int? ban = null;
        using (var r = cmd.ExecuteReader())
        {
            if (r.Read())
            {
                owner = r.IsDBNull(0) ? null : (byte[])r.GetValue(0);
                ban = r.GetInt32(1);
            }
        }

        if (keyHash is null)
        {
            if (ban is null) Exec(c, tx, "INSERT INTO names(name, owner_hash, ban, created_utc) VALUES ($name, NULL, 0, $now)", ("$name", name), ("$now", now));
            return true;
        }
        if (IsKeyBanned(c, tx, keyHash)) return false;
        if (ban is null)
        {
            Exec(c, tx, "INSERT INTO names(name, owner_hash, ban, created_utc) VALUES ($name, $h, 0, $now)", ("$name", name), ("$h", keyHash), ("$now", now));
            return true;
        }
        if (ban == 1) return false;
        if (owner is null)
        {
            Exec(c, tx, "UPDATE names SET owner_hash = $h WHERE name = $name", ("$name", name), ("$h", keyHash));
            return true;
        }
        return CryptographicOperations.FixedTimeEquals(owner, keyHash);
    }

    private static bool IsKeyBanned(SqliteConnection c, SqliteTransaction tx, byte[] keyHash)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT 1 FROM banned_keys WHERE owner_hash = $h";
        cmd.Parameters.AddWithValue("$h", keyHash);
        return cmd.ExecuteScalar() is not null;
    }

    private static bool RowExists(SqliteConnection c, SqliteTransaction tx, string board, string period, string name)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT 1 FROM scores WHERE board = $board AND period = $period AND name = $name";
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$period", period);
        cmd.Parameters.AddWithValue("$name", name);
        return cmd.ExecuteScalar() is not null;
    }

    private static byte[]? ReadOwner(SqliteConnection c, SqliteTransaction tx, string name)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT owner_hash FROM names WHERE name = $name";
        cmd.Parameters.AddWithValue("$name", name);
        return cmd.ExecuteScalar() as byte[];
    }

    private async Task Locked(Action<SqliteConnection> action, CancellationToken ct)
    {
        await _writeLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            action(Writer);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    private static int ExecCount(SqliteConnection c, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
        return cmd.ExecuteNonQuery();
    }

    private static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
}
