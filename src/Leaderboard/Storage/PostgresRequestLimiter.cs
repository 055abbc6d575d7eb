using Brakmoor.Leaderboard.Http;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// The window counts kept in the database, so that every service process behind one load balancer
/// counts against the same budget. The table is unlogged: counts need not survive a crash of the server.
/// </summary>
internal sealed class PostgresRequestLimiter(PostgresLeaderboardStore store, int permits, TimeSpan window) : IRequestLimiter
{
    private long _swept = long.MinValue;

    public async ValueTask<TimeSpan?> HitAsync(string partition, DateTimeOffset now, int share = 1, CancellationToken ct = default)
    {
        var (index, left) = FixedWindow.Of(now, window);
        if (Interlocked.Exchange(ref _swept, index) < index)
        {
            await using var sweep = store.DataSource.CreateCommand("DELETE FROM request_counts WHERE window_index < $1");
            sweep.Parameters.Add(new Npgsql.NpgsqlParameter { Value = index });
            await sweep.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await using var cmd = store.DataSource.CreateCommand("""
            INSERT INTO request_counts(partition, window_index, hits) VALUES ($1, $2, 1)
            ON CONFLICT (partition, window_index) DO UPDATE SET hits = request_counts.hits + 1
            RETURNING hits
            """);
        cmd.Parameters.Add(new Npgsql.NpgsqlParameter { Value = partition });
        cmd.Parameters.Add(new Npgsql.NpgsqlParameter { Value = index });
        var hits = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        return hits > (long)permits * share ? left : null;
    }
}
