namespace Brakmoor.Leaderboard.Storage;

public enum ScoreField
{
    Score,
    Death,
}

public enum WriteResult
{
    Ok,
    /// <summary>An update of a row that the current period does not hold.</summary>
    NotFound,
    /// <summary>The name is banned, the key is banned, or the name belongs to another key.</summary>
    Forbidden,
}

public readonly record struct ListEntry(string Name, int Score, int Death, int Ban);

public readonly record struct RowValues(int Score, int Death);

/// <summary>
/// One kill or death write. <paramref name="KeyHash"/> null means an admin write, which sets the value
/// as given; a player write (with the SHA-256 of its key) must own the name and can only raise the value.
/// </summary>
public sealed record ValueWrite(
    BoardKind Board,
    string Period,
    string Name,
    ScoreField Field,
    int Value,
    bool CreateIfMissing,
    byte[]? KeyHash,
    DateTimeOffset Now);

public sealed record AuditEntry(DateTimeOffset At, string Action, string Board, string Name, int Value, string Remote);

/// <summary>
/// Storage of the three boards, the names and their owners, bans and the popup switches.
/// Names are compared exactly (ordinal); the caller has checked them against <see cref="PlayerNameRule"/>.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    Task InitialiseAsync(CancellationToken ct = default);

    /// <summary>Rows of one period, best first (kills down, deaths up, name), without banned names or keys.</summary>
    Task<IReadOnlyList<ListEntry>> ListAsync(BoardKind board, string period, int limit, CancellationToken ct = default);

    Task<RowValues?> GetRowAsync(BoardKind board, string period, string name, CancellationToken ct = default);

    /// <summary>1 when the name or the key that owns it is banned, else the stored ban value; 0 for an unknown name.</summary>
    Task<int> GetBanAsync(string name, CancellationToken ct = default);

    Task<int> GetSwitchAsync(string switchName, CancellationToken ct = default);

    /// <summary>Checks ownership, claims a free name, and writes the value, all in one transaction.</summary>
    Task<WriteResult> WriteValueAsync(ValueWrite write, CancellationToken ct = default);

    /// <summary>Sets a name's ban (1 bans it and the key that owns it); an unknown name is recorded unowned.</summary>
    Task SetBanAsync(string name, int value, DateTimeOffset now, CancellationToken ct = default);

    Task SetSwitchAsync(string switchName, int value, CancellationToken ct = default);

    /// <summary>Removes every row of a board; names, bans and switches stay.</summary>
    Task<int> ClearBoardAsync(BoardKind board, CancellationToken ct = default);

    /// <summary>Removes daily and monthly rows of periods other than the current ones.</summary>
    Task<int> PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct = default);

    Task AuditAsync(AuditEntry entry, CancellationToken ct = default);
}
