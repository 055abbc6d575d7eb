using System.Globalization;
using System.Security.Cryptography;
using Brakmoor.Leaderboard.Http;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// The statements and rules that the SQLite and PostgreSQL stores share; both hold the same tables.
/// The caller runs each write inside a transaction that no other write interleaves with.
/// </summary>
internal sealed class StoreSql(WriteLimits limits, string nameCollation)
{
    private const long HourMs = 3_600_000;

    public List<ListEntry> List(SqlSession s, BoardKind board, string period, int limit) => s.Query(
        $"""
        SELECT s.name, s.score, s.death, n.ban
        FROM scores s JOIN names n ON n.name = s.name
        WHERE s.board = @board AND s.period = @period AND n.ban <> 1
          AND (n.owner_hash IS NULL OR NOT EXISTS (SELECT 1 FROM names m WHERE m.owner_hash = n.owner_hash AND m.ban = 1))
        ORDER BY s.score DESC, s.death ASC, s.name COLLATE {nameCollation} ASC
        LIMIT @limit
        """,
        r => new ListEntry(r.GetString(0), SqlSession.Int(r, 1), SqlSession.Int(r, 2), SqlSession.Int(r, 3)),
        ("@board", Boards.Slug(board)), ("@period", period), ("@limit", limit));

    public RowValues? Row(SqlSession s, BoardKind board, string period, string name)
    {
        var rows = s.Query("SELECT score, death FROM scores WHERE board = @board AND period = @period AND name = @name",
            r => new RowValues(SqlSession.Int(r, 0), SqlSession.Int(r, 1)),
            ("@board", Boards.Slug(board)), ("@period", period), ("@name", name));
        return rows.Count == 0 ? null : rows[0];
    }

    public int Ban(SqlSession s, string name)
    {
        var rows = s.Query(
            """
            SELECT n.ban, CASE WHEN n.owner_hash IS NOT NULL AND EXISTS (SELECT 1 FROM names m WHERE m.owner_hash = n.owner_hash AND m.ban = 1) THEN 1 ELSE 0 END
            FROM names n WHERE n.name = @name
            """,
            r => SqlSession.Int(r, 1) != 0 ? 1 : SqlSession.Int(r, 0), ("@name", name));
        return rows.Count == 0 ? 0 : rows[0];
    }

    public int Switch(SqlSession s, string name) =>
        s.Scalar("SELECT value FROM switches WHERE name = @name", ("@name", name)) is { } v ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : 0;

    public WriteOutcome WriteValue(SqlSession s, ValueWrite w)
    {
        var now = w.Now.ToUnixTimeMilliseconds();
        var stamp = Stamp(w.Now);
        var claim = ClaimOrCheck(s, w, now, stamp);
        if (claim.Result != WriteResult.Ok) return claim;

        // A name on any board has its all-time row, so the all-time name check sees it taken.
        var fresh = now - NewRowCreditMs();
        if (w.Board != BoardKind.AllTime) InsertRow(s, "alltime", "", w.Name, stamp, fresh);
        var board = Boards.Slug(w.Board);
        // The columns come from the enum, never from input.
        var (col, colMs) = w.Field == ScoreField.Score ? ("score", "score_ms") : ("death", "death_ms");
        var key = new[] { ("@v", (object?)w.Value), ("@now", now), ("@stamp", stamp), ("@board", board), ("@period", w.Period), ("@name", w.Name), ("@rate", limits.RisePerMinute) };

        // The common case in one statement: an owner's rise that fits the time since the value last rose.
        if (w.KeyHash is not null && s.Scalar(
                $"""
                UPDATE scores SET {col} = @v, {colMs} = @now, updated_utc = @stamp
                WHERE board = @board AND period = @period AND name = @name AND {col} < @v
                  AND (@rate <= 0 OR CAST(@v - {col} AS BIGINT) * 60000 <= (@now - {colMs}) * @rate)
                RETURNING 1
                """, key) is not null)
            return WriteOutcome.Ok;

        var row = ReadStamped(s, board, w.Period, w.Name);
        if (row is null)
        {
            if (!w.CreateIfMissing) return new WriteOutcome(WriteResult.NotFound);
            InsertRow(s, board, w.Period, w.Name, stamp, fresh);
            row = (0, 0, fresh, fresh);
        }
        var (current, since) = w.Field == ScoreField.Score ? (row.Value.Score, row.Value.ScoreMs) : (row.Value.Death, row.Value.DeathMs);
        if (w.KeyHash is not null)
        {
            if (w.Value <= current) return WriteOutcome.Ok;
            if (RiseWait(w.Value - current, now - since) is { } wait) return new WriteOutcome(WriteResult.TooFast, wait);
        }
        s.Exec($"UPDATE scores SET {col} = @v, {colMs} = @now, updated_utc = @stamp WHERE board = @board AND period = @period AND name = @name", key);
        return WriteOutcome.Ok;
    }

    public void SetBan(SqlSession s, string name, int value, DateTimeOffset now) => s.Exec(
        "INSERT INTO names(name, owner_hash, ban, created_utc) VALUES (@name, NULL, @ban, @now) ON CONFLICT(name) DO UPDATE SET ban = excluded.ban",
        ("@name", name), ("@ban", value), ("@now", Stamp(now)));

    public void SetSwitch(SqlSession s, string name, int value) => s.Exec(
        "INSERT INTO switches(name, value) VALUES (@name, @v) ON CONFLICT(name) DO UPDATE SET value = excluded.value",
        ("@name", name), ("@v", value));

    public int ClearBoard(SqlSession s, BoardKind board) => s.Exec("DELETE FROM scores WHERE board = @board", ("@board", Boards.Slug(board)));

    /// <summary>
    /// Only periods strictly before the current ones: with the clock stepped back, "not current" would
    /// include today's rows.
    /// </summary>
    public int Purge(SqlSession s, DateTimeOffset now)
    {
        var n = s.Exec("DELETE FROM scores WHERE (board = 'daily' AND period < @day) OR (board = 'monthly' AND period < @month)",
            ("@day", Boards.Period(BoardKind.Daily, now)), ("@month", Boards.Period(BoardKind.Monthly, now)));
        s.Exec("DELETE FROM claims WHERE at_ms <= @since", ("@since", now.ToUnixTimeMilliseconds() - HourMs));
        return n;
    }

    public void Audit(SqlSession s, AuditEntry e) => s.Exec(
        "INSERT INTO audit(at_utc, action, board, name, value, remote) VALUES (@at, @action, @board, @name, @value, @remote)",
        ("@at", Stamp(e.At)), ("@action", e.Action), ("@board", e.Board), ("@name", e.Name), ("@value", e.Value), ("@remote", e.Remote));

    public static string Stamp(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// A player write needs an unbanned key and an unbanned name that is free or already its own.
    /// A free name becomes its own if the key holds fewer names than allowed and the address has claims
    /// left this hour. An admin write (no key) only makes sure the name is known.
    /// </summary>
    private WriteOutcome ClaimOrCheck(SqlSession s, ValueWrite w, long now, string stamp)
    {
        if (w.KeyHash is not { } key)
        {
            s.Exec("INSERT INTO names(name, owner_hash, ban, created_utc) VALUES (@name, NULL, 0, @now) ON CONFLICT DO NOTHING", ("@name", w.Name), ("@now", stamp));
            return WriteOutcome.Ok;
        }
        // The name's owner and ban, and whether the key is banned, in one look.
        var look = s.Query(
            """
            SELECT (SELECT 1 FROM names m WHERE m.owner_hash = @h AND m.ban = 1 LIMIT 1), n.name, n.owner_hash, n.ban
            FROM (SELECT 1 AS one) q LEFT JOIN names n ON n.name = @name
            """,
            r => (KeyBanned: !r.IsDBNull(0), Known: !r.IsDBNull(1), Owner: r.IsDBNull(2) ? null : (byte[])r.GetValue(2), Ban: r.IsDBNull(3) ? 0 : SqlSession.Int(r, 3)),
            ("@h", key), ("@name", w.Name))[0];
        if (look.KeyBanned || look.Ban == 1) return new WriteOutcome(WriteResult.Forbidden);
        if (look.Owner is { } owner) return CryptographicOperations.FixedTimeEquals(owner, key) ? WriteOutcome.Ok : new WriteOutcome(WriteResult.Forbidden);

        var owned = Convert.ToInt64(s.Scalar("SELECT count(*) FROM names WHERE owner_hash = @h", ("@h", key)), CultureInfo.InvariantCulture);
        if (owned >= limits.MaxNamesPerKey) return new WriteOutcome(WriteResult.NameLimit);
        var wait = ClaimWait(s, w.Address, limits.ClaimsPerAddressPerHour, now);
        if (wait is null && w.Site is not null) wait = ClaimWait(s, w.Site, limits.ClaimsPerAddressPerHour * ClientAddress.SiteShare, now);
        if (wait is { } retry) return new WriteOutcome(WriteResult.ClaimBudget, retry);

        if (!look.Known)
            s.Exec("INSERT INTO names(name, owner_hash, ban, created_utc) VALUES (@name, @h, 0, @now)", ("@name", w.Name), ("@h", key), ("@now", stamp));
        else
            s.Exec("UPDATE names SET owner_hash = @h WHERE name = @name", ("@name", w.Name), ("@h", key));
        s.Exec("INSERT INTO claims(address, at_ms) VALUES (@a, @now)", ("@a", w.Address), ("@now", now));
        if (w.Site is not null) s.Exec("INSERT INTO claims(address, at_ms) VALUES (@a, @now)", ("@a", w.Site), ("@now", now));
        return WriteOutcome.Ok;
    }

    /// <summary>Null while the address (or site) has claims left this hour, else how long until its oldest one ages out.</summary>
    private static TimeSpan? ClaimWait(SqlSession s, string address, int budget, long now)
    {
        var claims = s.Query("SELECT count(*), min(at_ms) FROM claims WHERE address = @a AND at_ms > @since",
            r => (Count: SqlSession.Long(r, 0), Oldest: r.IsDBNull(1) ? now : SqlSession.Long(r, 1)),
            ("@a", address), ("@since", now - HourMs))[0];
        return claims.Count < budget ? null : TimeSpan.FromMilliseconds(Math.Max(1000, claims.Oldest + HourMs - now));
    }

    /// <summary>Null when a rise fits the time since the value last rose, else how long until it would.</summary>
    private TimeSpan? RiseWait(long rise, long elapsedMs)
    {
        if (limits.RisePerMinute <= 0) return null;
        var neededMs = rise * 60_000 / limits.RisePerMinute;
        if (neededMs <= elapsedMs) return null;
        return TimeSpan.FromSeconds(Math.Max(1, Math.Ceiling((neededMs - elapsedMs) / 1000.0)));
    }

    /// <summary>A new row's values start as if they last rose long enough ago to allow the new-row allowance.</summary>
    private long NewRowCreditMs() => limits.RisePerMinute <= 0 ? 0 : (long)limits.NewRowAllowance * 60_000 / limits.RisePerMinute;

    private static void InsertRow(SqlSession s, string board, string period, string name, string stamp, long since) => s.Exec(
        """
        INSERT INTO scores(board, period, name, score, death, updated_utc, score_ms, death_ms)
        VALUES (@board, @period, @name, 0, 0, @stamp, @since, @since) ON CONFLICT DO NOTHING
        """,
        ("@board", board), ("@period", period), ("@name", name), ("@stamp", stamp), ("@since", since));

    private static (int Score, int Death, long ScoreMs, long DeathMs)? ReadStamped(SqlSession s, string board, string period, string name)
    {
        var rows = s.Query("SELECT score, death, score_ms, death_ms FROM scores WHERE board = @board AND period = @period AND name = @name",
            r => (SqlSession.Int(r, 0), SqlSession.Int(r, 1), SqlSession.Long(r, 2), SqlSession.Long(r, 3)),
            ("@board", board), ("@period", period), ("@name", name));
        return rows.Count == 0 ? null : rows[0];
    }
}
