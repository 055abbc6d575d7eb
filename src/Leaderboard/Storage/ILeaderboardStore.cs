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
    /// <summary>A claim by a key that already holds the most names a key may hold.</summary>
    NameLimit,
    /// <summary>A claim from an address that has used its claims for the hour.</summary>
    ClaimBudget,
    /// <summary>A rise faster than kills or deaths can come in play.</summary>
    TooFast,
}

/// <summary>The result of a write; <see cref="RetryAfter"/> says when a refused claim or rise may pass.</summary>
public readonly record struct WriteOutcome(WriteResult Result, TimeSpan RetryAfter = default)
{
    public static readonly WriteOutcome Ok = new(WriteResult.Ok);
}

public readonly record struct ListEntry(string Name, int Score, int Death, int Ban);

public readonly record struct RowValues(int Score, int Death);

/// <summary>
/// One kill or death write. <paramref name="KeyHash"/> null means an admin write, which sets the value
/// as given; a player write (with the SHA-256 of its key) must own the name and can only raise the value.
/// <paramref name="Address"/> is the sender's rate-limit partition, which pays for a claim, and <paramref name="Site"/>
/// the IPv6 site it lies in (null for IPv4), whose addresses share a few addresses' worth of claims.
/// </summary>
public sealed record ValueWrite(
    BoardKind Board,
    string Period,
    string Name,
    ScoreField Field,
    int Value,
    bool CreateIfMissing,
    byte[]? KeyHash,
    DateTimeOffset Now,
    string Address = "",
    string? Site = null);

/// <summary>What a player write may do; the admin is bound by none of it.</summary>
public sealed record WriteLimits
{
    /// <summary>Names one key may own (the game needs one, and one more per rename).</summary>
    public int MaxNamesPerKey { get; init; } = 5;

    /// <summary>Names one address may claim in any hour.</summary>
    public int ClaimsPerAddressPerHour { get; init; } = 10;

    /// <summary>How fast kills or deaths may rise, counted from the value's last rise; 0 turns the bound off.</summary>
    public int RisePerMinute { get; init; } = 15;

    /// <summary>What a new row may start with at once.</summary>
    public int NewRowAllowance { get; init; } = 100;
}

public sealed record AuditEntry(DateTimeOffset At, string Action, string Board, string Name, int Value, string Remote);

/// <summary>
/// Storage of the three boards, the names and their owners, bans and the popup switches.
/// Names are compared exactly (ordinal); the caller has checked them against <see cref="PlayerNameRule"/>.
/// A key counts as banned while any name it owns is banned.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    Task InitialiseAsync(CancellationToken ct = default);

    /// <summary>Rows of one period, best first (kills down, deaths up, name), without banned names or keys.</summary>
    Task<IReadOnlyList<ListEntry>> ListAsync(BoardKind board, string period, int limit, CancellationToken ct = default);

    /// <summary>
    /// Changes after every write that may change a list of the board, before that write is acknowledged,
    /// and is the same in every process on one database: a list made under one value may be served again
    /// while the value holds.
    /// </summary>
    ValueTask<long> BoardVersionAsync(BoardKind board, CancellationToken ct = default);

    Task<RowValues?> GetRowAsync(BoardKind board, string period, string name, CancellationToken ct = default);

    /// <summary>1 when the name or the key that owns it is banned, else the stored ban value; 0 for an unknown name.</summary>
    Task<int> GetBanAsync(string name, CancellationToken ct = default);

    Task<int> GetSwitchAsync(string switchName, CancellationToken ct = default);

    /// <summary>Checks ownership and limits, claims a free name, and writes the value, all in one transaction.</summary>
    Task<WriteOutcome> WriteValueAsync(ValueWrite write, CancellationToken ct = default);

    /// <summary>Sets a name's ban; an unknown name is recorded unowned, so that a ban can come first.</summary>
    Task SetBanAsync(string name, int value, DateTimeOffset now, CancellationToken ct = default);

    Task SetSwitchAsync(string switchName, int value, CancellationToken ct = default);

    /// <summary>Removes every row of a board; names, bans and switches stay.</summary>
    Task<int> ClearBoardAsync(BoardKind board, CancellationToken ct = default);

    /// <summary>Removes daily and monthly rows of periods before the current ones, and claims older than an hour.</summary>
    Task<int> PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct = default);

    Task AuditAsync(AuditEntry entry, CancellationToken ct = default);
}
