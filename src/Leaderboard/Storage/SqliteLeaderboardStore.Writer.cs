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
    private readonly Channel<List<PendingWrite>> _committed = Channel.CreateUnbounded<List<PendingWrite>>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private Task? _writer;
    private Task? _flusher;
    private ITimer? _checkpointTimer;
    private int _commitsSinceCheckpoint;

    /// <summary>Completed truncating checkpoints, for tests and the log.</summary>
    internal int Checkpoints { get; private set; }

    /// <summary>Flushes of the log to disk, each before the acknowledgement of the writes it holds.</summary>
    internal int Flushes { get; private set; }

    /// <summary>
    /// Queues one write. The writer runs each in a savepoint of a shared transaction, so one that fails
    /// or is refused (<paramref name="keep"/> false) leaves no trace, and commits; the flusher then forces
    /// the log to disk and only then acknowledges. One flush covers every batch committed before it, and
    /// the writer runs the next batch meanwhile.
    /// </summary>
    private protected override async Task<T> Write<T>(Func<SqlSession, T> op, Func<T, bool> keep, IReadOnlyList<BoardKind> boards, CancellationToken ct)
    {
        var p = new PendingWrite<T>(op, keep, boards);
        if (!_queue.Writer.TryWrite(p)) throw new ObjectDisposedException(nameof(SqliteLeaderboardStore));
        return await p.Task.WaitAsync(ct).ConfigureAwait(false);
    }

    private void StartWriter(SqliteConnection c)
    {
        // The writer's connection stays open, so SQLite keeps this file (emptying it, never replacing it).
        var log = File.OpenHandle(DatabasePath + "-wal", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        _flusher = Task.Factory.StartNew(() => FlushLoop(log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        _writer = Task.Factory.StartNew(() => WriterLoop(c), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        _checkpointTimer = _maintenance.TimeProvider.CreateTimer(_ =>
        {
            if (Volatile.Read(ref _commitsSinceCheckpoint) > 0) _queue.Writer.TryWrite(PendingWrite.Checkpoint);
        }, null, _maintenance.CheckpointInterval, _maintenance.CheckpointInterval);
    }

    private async Task WriterLoop(SqliteConnection c)
    {
        var session = new SqlSession(c, null, new Dictionary<string, DbCommand>(StringComparer.Ordinal));
        try
        {
            while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                var batch = new List<PendingWrite>();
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
            _committed.Writer.TryComplete();
            if (_flusher is not null) await _flusher.ConfigureAwait(false);
            c.Dispose();
        }
    }

    private async Task FlushLoop(Microsoft.Win32.SafeHandles.SafeFileHandle log)
    {
        using (log)
        {
            var ready = new List<List<PendingWrite>>();
            while (await _committed.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                ready.Clear();
                while (_committed.Reader.TryRead(out var b)) ready.Add(b);
                Exception? failed = null;
                try
                {
                    RandomAccess.FlushToDisk(log);
                    Flushes++;
                }
                catch (IOException ex)
                {
                    failed = ex;
                }
                foreach (var b in ready)
                {
                    foreach (var p in b)
                    {
                        if (failed is null) p.Complete();
                        else p.Fail(failed);
                    }
                }
            }
        }
    }

    private void RunBatch(SqliteConnection c, SqlSession session, List<PendingWrite> batch)
    {
        try
        {
            using (var tx = c.BeginTransaction())
            {
                session.Transaction = tx;
                foreach (var p in batch) p.Run(session);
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
        _committed.Writer.TryWrite(batch);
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

    public override void Dispose()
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

        public abstract void Run(SqlSession session);
        public abstract void Complete();
        public abstract void Fail(Exception ex);
    }

    private sealed class PendingWrite<T>(Func<SqlSession, T> op, Func<T, bool> keep, IReadOnlyList<BoardKind> boards) : PendingWrite(boards)
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        /// <summary>Savepoint statements go through the session's prepared commands, as the writes do.</summary>
        public override void Run(SqlSession session)
        {
            session.Exec("SAVEPOINT w");
            try
            {
                _result = op(session);
                if (keep(_result))
                {
                    session.Exec("RELEASE w");
                    Changed = Boards.Count > 0;
                    return;
                }
            }
            catch (Exception ex) when (ex is SqliteException or InvalidOperationException or InvalidCastException)
            {
                _error = ex;
            }
            session.Exec("ROLLBACK TO w");
            session.Exec("RELEASE w");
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
