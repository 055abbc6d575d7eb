using System.Collections.Concurrent;

namespace Brakmoor.Leaderboard.Http;

/// <summary>
/// The formatted list of one board per period and limit, served again while the board's version holds
/// and for at most <c>lifetime</c>. Every write to the board moves its version, in every process on one
/// database, so a reply never lags an acknowledged write.
/// </summary>
internal sealed class ListCache(TimeSpan lifetime, TimeProvider clock)
{
    // Limits are clamped, but a sender cycling through them must not fill memory.
    private const int MaxEntries = 16;

    private readonly ConcurrentDictionary<(string Period, int Limit), Entry> _entries = new();

    public bool Enabled => lifetime > TimeSpan.Zero;

    public byte[]? Get(string period, int limit, long version)
    {
        if (!_entries.TryGetValue((period, limit), out var e)) return null;
        return e.Version == version && clock.GetUtcNow() < e.Expires ? e.Body : null;
    }

    /// <param name="version">Read before the rows were, so that a write between the two makes the entry stale.</param>
    public void Put(string period, int limit, long version, byte[] body)
    {
        if (_entries.Count >= MaxEntries && !_entries.ContainsKey((period, limit))) _entries.Clear();
        _entries[(period, limit)] = new Entry(version, clock.GetUtcNow() + lifetime, body);
    }

    private sealed record Entry(long Version, DateTimeOffset Expires, byte[] Body);
}
