using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Brakmoor.Leaderboard.Storage;

/// <summary>How the SQLite store keeps its write-ahead log short.</summary>
public sealed record SqliteMaintenance
{
    /// <summary>The log file is cut back to this size whenever a checkpoint has emptied it.</summary>
    public long JournalSizeLimitBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>A truncating checkpoint runs this often while there were writes since the last one.</summary>
    public TimeSpan CheckpointInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>...and after this many commits, so that a burst cannot grow the log between ticks.</summary>
    public int CheckpointAfterCommits { get; init; } = 256;

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;
}

public sealed partial class SqliteLeaderboardStore
{
    private const int MaxBatch = 128;

    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private Task? _writer;
    private ITimer? _checkpointTimer;
    private int _commitsSinceCheckpoint;

    /// <summary>Completed truncating checkpoints, for tests and the log.</summary>
    internal int Checkpoints { get; private set; }

    /// <summary>
    /// Queues one write. The writer runs each in a savepoint of a shared transaction, so one that fails
    /// or is refused (<paramref name="keep"/> false) leaves no trace, and acknowledges them all after the
    /// commit has reached the disk.
    /// </summary>
    private async Task<T> Write<T>(Func<SqlSession, T> op, Func<T, bool> keep, IReadOnlyList<BoardKind> boards, CancellationToken ct)
    {
        var p = new PendingWrite<T>(op, keep, boards);
        if (!_queue.Writer.TryWrite(p)) throw new ObjectDisposedException(nameof(SqliteLeaderboardStore));
        return await p.Task.WaitAsync(ct).ConfigureAwait(false);
    }

    private void StartWriter(SqliteConnection c)
    {
        _writer = Task.Factory.StartNew(() => WriterLoop(c), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        _checkpointTimer = _maintenance.TimeProvider.CreateTimer(_ =>
        {
            if (Volatile.Read(ref _commitsSinceCheckpoint) > 0) _queue.Writer.TryWrite(PendingWrite.Checkpoint);
        }, null, _maintenance.CheckpointInterval, _maintenance.CheckpointInterval);
    }

    private async Task WriterLoop(SqliteConnection c)
    {
        var session = new SqlSession(c, null, new Dictionary<string, DbCommand>(StringComparer.Ordinal));
        var batch = new List<PendingWrite>(MaxBatch);
        try
        {
            while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                var checkpoint = false;
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var p))
                {
                    if (ReferenceEquals(p, PendingWrite.Checkpoint)) checkpoint = true;
                    else batch.Add(p);
                }
                if (batch.Count > 0) RunBatch(c, session, batch);
                if (checkpoint || _commitsSinceCheckpoint >= _maintenance.CheckpointAfterCommits) Checkpoint(session);
            }
        }
        finally
        {
            c.Dispose();
        }
    }

    private void RunBatch(SqliteConnection c, SqlSession session, List<PendingWrite> batch)
    {
        try
        {
            using (var tx = c.BeginTransaction())
            {
                session.Transaction = tx;
                foreach (var p in batch) p.Run(session, tx);
                tx.Commit();
            }
        }
        catch (Exception ex)
        {
            foreach (var p in batch) p.Fail(ex);
            return;
        }
        finally
        {
            session.Transaction = null;
        }
        Interlocked.Increment(ref _commitsSinceCheckpoint);
        foreach (var p in batch)
        {
            if (p.Changed)
            {
                foreach (var b in p.Boards) Interlocked.Increment(ref _versions[(int)b]);
            }
        }
        foreach (var p in batch) p.Complete();
    }

    /// <summary>Copies the log into the database and empties it; when readers hold it, the next tick tries again.</summary>
    private void Checkpoint(SqlSession session)
    {
        try
        {
            var busy = session.Query("PRAGMA wal_checkpoint(TRUNCATE)", r => SqlSession.Int(r, 0));
            if (busy.Count == 1 && busy[0] == 0)
            {
                Volatile.Write(ref _commitsSinceCheckpoint, 0);
                Checkpoints++;
            }
        }
        catch (SqliteException)
        {
            // Busy past the timeout: the log stays as it is until the next try.
        }
    }

    public void Dispose()
    {
        _checkpointTimer?.Dispose();
        _queue.Writer.TryComplete();
        try
        {
            _writer?.GetAwaiter().GetResult();
        }
        catch (SqliteException)
        {
        }
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    private abstract class PendingWrite
    {
        public static readonly PendingWrite Checkpoint = new PendingWrite<bool>(_ => true, _ => false, []);

        protected PendingWrite(IReadOnlyList<BoardKind> boards) => Boards = boards;

        public IReadOnlyList<BoardKind> Boards { get; }
        public bool Changed { get; protected set; }

        public abstract void Run(SqlSession session, SqliteTransaction tx);
        public abstract void Complete();
        public abstract void Fail(Exception ex);
    }

    private sealed class PendingWrite<T>(Func<SqlSession, T> op, Func<T, bool> keep, IReadOnlyList<BoardKind> boards) : PendingWrite(boards)
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override void Run(SqlSession session, SqliteTransaction tx)
        {
            tx.Save("w");
            try
            {
                _result = op(session);
                if (keep(_result))
                {
                    tx.Release("w");
                    Changed = Boards.Count > 0;
                    return;
                }
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException or InvalidCastException)
            {
                _error = ex;
            }
            tx.Rollback("w");
            tx.Release("w");
        }

        public override void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else _done.TrySetResult(_result!);
        }

        public override void Fail(Exception ex)
        {
            Changed = false;
            _done.TrySetException(ex);
        }
    }
}
