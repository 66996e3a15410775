using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Store;

/// <summary>
/// The one writer of the database. Writes queue here; whatever has queued while the previous transaction
/// ran is applied in one SQLite transaction, each write under its own savepoint so that a write that fails
/// leaves no trace and fails alone. A commit only appends the batch to the write-ahead log; the log is
/// then synced to disk on another thread while the writer goes on with the next batch, and every write of
/// the batch is answered only after that sync returned: nothing is acknowledged before it is on disk, and
/// one disk sync serves every batch committed since the last one.
/// </summary>
internal sealed class GroupCommit : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private readonly Func<SqliteConnection> open;
    private readonly string logFile;
    private readonly Checkpointer checkpointer;
    private readonly Channel<IPendingWrite> queue = Channel.CreateUnbounded<IPendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Channel<Committed> committed = Channel.CreateUnbounded<Committed>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly Task loop;
    private readonly Task answers;
    private SqliteConnection? connection;

    /// <param name="open">opens the writer's connection, with synchronous=NORMAL: the sync after a commit is made here</param>
    /// <param name="logFile">the write-ahead log of the database</param>
    public GroupCommit(Func<SqliteConnection> open, string logFile, Checkpointer checkpointer)
    {
        this.open = open;
        this.logFile = logFile;
        this.checkpointer = checkpointer;
        loop = Task.Run(RunAsync);
        answers = Task.Run(AnswerAsync);
    }

    public Task<T> Enqueue<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var pending = new PendingWrite<T>(work);
        if (!queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(GroupCommit), "The database is closed.");
        return pending.Task;
    }

    private async Task RunAsync()
    {
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            var batch = new List<IPendingWrite>();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next)) batch.Add(next);
            committed.Writer.TryWrite(new Committed(batch, Apply(batch)));
        }
        committed.Writer.TryComplete();
    }

    private sealed record Committed(List<IPendingWrite> Batch, bool ToSync);

    /// <summary>Syncs the log once for every batch committed so far, then answers their writes.</summary>
    private async Task AnswerAsync()
    {
        var ready = new List<Committed>();
        while (await committed.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (committed.Reader.TryRead(out var next)) ready.Add(next);
            Exception? failed = null;
            if (ready.Exists(c => c.ToSync))
            {
                try
                {
                    SyncLog();
                }
                catch (IOException e)
                {
                    failed = e;
                }
            }
            foreach (var c in ready)
                foreach (var write in c.Batch)
                {
                    if (failed is not null && c.ToSync) write.Refused(failed);
                    write.Answer();
                }
            ready.Clear();
        }
    }

    /// <summary>
    /// Flushes the log to disk. The log holds every commit so far, each marked by its last frame and
    /// checked by the frames' checksums, so after the flush the batches committed before it survive a crash.
    /// </summary>
    private void SyncLog()
    {
        using var log = new FileStream(logFile, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
        log.Flush(flushToDisk: true);
    }

    /// <returns>whether the batch committed and so has to be synced before its writes are answered</returns>
    private bool Apply(List<IPendingWrite> batch)
    {
        try
        {
            connection ??= open();
            checkpointer.BetweenBatches(connection);
            using var tx = connection.BeginTransaction(deferred: false);
            foreach (var write in batch)
            {
                tx.Save("w");
                try
                {
                    write.Run(connection, tx);
                    tx.Release("w");
                }
                catch (Exception e) when (e is not SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_NOMEM })
                {
                    // Only this write is undone; its neighbours in the batch go on.
                    tx.Rollback("w");
                    tx.Release("w");
                    write.Refused(e);
                }
            }
            tx.Commit();
            checkpointer.Committed();
            return true;
        }
        catch (Exception e)
        {
            // The transaction as a whole did not commit: nothing of the batch is durable, so no write of it succeeded.
            connection?.Dispose();
            connection = null;
            foreach (var write in batch) write.Refused(e);
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
        await answers.ConfigureAwait(false);
        connection?.Dispose();
        connection = null;
    }

    private interface IPendingWrite
    {
        void Run(SqliteConnection c, SqliteTransaction tx);
        void Refused(Exception e);
        void Answer();
    }

    private sealed class PendingWrite<T>(Func<SqliteConnection, SqliteTransaction, T> work) : IPendingWrite
    {
        private readonly TaskCompletionSource<T> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? error;

        public Task<T> Task => answer.Task;

        public void Run(SqliteConnection c, SqliteTransaction tx) => result = work(c, tx);

        public void Refused(Exception e) => error = e;

        public void Answer()
        {
            if (error is null) answer.SetResult(result!);
            else answer.SetException(error);
        }
    }
}

