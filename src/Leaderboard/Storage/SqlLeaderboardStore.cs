namespace Brakmoor.Leaderboard.Storage;

/// <summary>
/// The operations both database stores share: each store says how it reads and how it runs one write
/// (and when the boards' versions move); the statements are the same.
/// </summary>
public abstract class SqlLeaderboardStore : ILeaderboardStore
{
    private protected SqlLeaderboardStore(WriteLimits? limits, string nameCollation) => Sql = new StoreSql(limits ?? new WriteLimits(), nameCollation);

    private protected StoreSql Sql { get; }

    public abstract Task InitialiseAsync(CancellationToken ct = default);

    public abstract ValueTask<long> BoardVersionAsync(BoardKind board, CancellationToken ct = default);

    public abstract void Dispose();

    public Task<IReadOnlyList<ListEntry>> ListAsync(BoardKind board, string period, int limit, CancellationToken ct = default) =>
        Read<IReadOnlyList<ListEntry>>(s => Sql.List(s, board, period, limit), ct);

    public Task<RowValues?> GetRowAsync(BoardKind board, string period, string name, CancellationToken ct = default) =>
        Read(s => Sql.Row(s, board, period, name), ct);

    public Task<int> GetBanAsync(string name, CancellationToken ct = default) => Read(s => Sql.Ban(s, name), ct);

    public Task<int> GetSwitchAsync(string switchName, CancellationToken ct = default) => Read(s => Sql.Switch(s, switchName), ct);

    public Task<WriteOutcome> WriteValueAsync(ValueWrite w, CancellationToken ct = default) =>
        Write(s => Sql.WriteValue(s, w), o => o.Result == WriteResult.Ok, [w.Board, BoardKind.AllTime], ct);

    public Task SetBanAsync(string name, int value, DateTimeOffset now, CancellationToken ct = default) =>
        Write(s => { Sql.SetBan(s, name, value, now); return true; }, _ => true, Boards.All, ct);

    public Task SetSwitchAsync(string switchName, int value, CancellationToken ct = default) =>
        Write(s => { Sql.SetSwitch(s, switchName, value); return true; }, _ => true, [], ct);

    public Task<int> ClearBoardAsync(BoardKind board, CancellationToken ct = default) =>
        Write(s => Sql.ClearBoard(s, board), _ => true, [board], ct);

    public Task<int> PurgeExpiredAsync(DateTimeOffset now, CancellationToken ct = default) =>
        Write(s => Sql.Purge(s, now), _ => true, [BoardKind.Daily, BoardKind.Monthly], ct);

    public Task AuditAsync(AuditEntry e, CancellationToken ct = default) =>
        Write(s => { Sql.Audit(s, e); return true; }, _ => true, [], ct);

    private protected abstract Task<T> Read<T>(Func<SqlSession, T> query, CancellationToken ct);

    /// <summary>Runs one write, kept only when <paramref name="keep"/> says so; the listed boards' versions move before it returns.</summary>
    private protected abstract Task<T> Write<T>(Func<SqlSession, T> op, Func<T, bool> keep, IReadOnlyList<BoardKind> boards, CancellationToken ct);
}
