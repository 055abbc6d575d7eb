/*
 * Runs the SQL steps a database file still lacks and records the reached schema number in SQLite's
 * own user_version field. SqliteLeaderboardStore.InitialiseAsync calls Migrate on the connection
 * it then hands to the writer, so the tables are current before the first batch. Steps, version
 * check and new number share one transaction.
 */
using Microsoft.Data.Sqlite;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>The SQLite tables, brought up to date step by step from whatever version the file holds.</summary>
internal static class SqliteSchema
{
    /// <summary>
    /// IF NOT EXISTS and OR IGNORE let this step pass over tables and switches already present in a
    /// file still numbered 0. The banned_keys table made here is dropped again by Version2.
    /// </summary>
    private const string Version1 = """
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
        """;

    /// <summary>
    /// Each value's time of its last rise (for the rise bound), claims per address, and key bans taken
    /// from the names themselves: a key is banned while a name it owns is.
    /// </summary>
    private const string Version2 = """
        ALTER TABLE scores ADD COLUMN score_ms INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE scores ADD COLUMN death_ms INTEGER NOT NULL DEFAULT 0;
        UPDATE scores SET score_ms = CAST((julianday(substr(updated_utc, 1, 19)) - 2440587.5) * 86400000 AS INTEGER),
                          death_ms = CAST((julianday(substr(updated_utc, 1, 19)) - 2440587.5) * 86400000 AS INTEGER);
        CREATE INDEX names_owner ON names(owner_hash, ban);
        CREATE TABLE claims(address TEXT NOT NULL, at_ms INTEGER NOT NULL);
        CREATE INDEX claims_address ON claims(address, at_ms);
        DROP TABLE banned_keys;
        """;

    public static void Migrate(SqliteConnection c)
    {
        // An exception before Commit disposes the transaction, which rolls back every step. The
        // session is given the transaction because Microsoft.Data.Sqlite rejects commands that
        // omit the connection's open one.
        using var tx = c.BeginTransaction();
        var s = new SqlSession(c, tx);
        var version = Convert.ToInt32(s.Scalar("PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
        if (version < 1) s.Exec(Version1);
        // A file at 0 runs both steps, one at 1 only this. It must not run twice: ADD COLUMN fails
        // on an existing column. Its UPDATE turns text stamps into Unix milliseconds, 2440587.5
        // being the Julian day of 1970-01-01, so 1970-01-02T00:00:00 gives 86400000.
        if (version < 2) s.Exec(Version2);
        if (version > 2) throw new InvalidOperationException("The database was made by a newer service (schema " + version + ").");
        // The number commits together with the tables, so a file never claims a step it lacks.
        s.Exec("PRAGMA user_version = 2");
        tx.Commit();
    }
}
