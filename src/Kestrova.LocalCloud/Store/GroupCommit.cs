using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Store;

/// <summary>
/// The one writer of the database. Writes queue here; whatever has queued while the previous transaction
/// was applied is applied in one SQLite transaction, each write under its own savepoint so that a write
/// that fails leaves no trace and fails alone. The log is not synced by the commit itself: a committed
/// batch goes to the syncer, which brings the log to disk once for every batch committed meanwhile and
/// only then answers their writes, while the writer already applies the next batch. So nothing is
/// acknowledged before it is on disk, and a disk sync no longer holds up the writes behind it.
/// </summary>
/// <remarks>
/// The log is a chain: a frame counts after a crash only if every frame before it does, so a sync makes
/// exactly the batches committed before it durable. A checkpoint syncs the log before copying it into
/// the database and syncs the database after, and the log file disappears only when the last connection
/// has checkpointed it whole: when there is no log file, everything committed is in the synced database.
/// </remarks>
internal sealed class GroupCommit : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private readonly Func<SqliteConnection> open;
    private readonly Action rolledBack;
    private readonly string logFile;
    private readonly Channel<IPendingWrite> queue = Channel.CreateUnbounded<IPendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Channel<List<IPendingWrite>> committed =
        Channel.CreateUnbounded<List<IPendingWrite>>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly Task loop, syncing;
    private SqliteConnection? connection;

    /// <param name="databaseFile">the database file, whose write-ahead log the syncer brings to disk</param>
    /// <param name="rolledBack">called on the writer when changes of a write were taken back</param>
    public GroupCommit(Func<SqliteConnection> open, string databaseFile, Action rolledBack)
    {
        this.open = open;
        this.rolledBack = rolledBack;
        logFile = databaseFile + "-wal";
        loop = Task.Run(RunAsync);
        syncing = Task.Run(SyncAsync);
    }

    public Task<T> Enqueue<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var pending = new PendingWrite<T>(work);
        if (!queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(GroupCommit), "The database is closed.");
        return pending.Task;
    }

    private async Task RunAsync()
    {
        try
        {
            while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                var batch = new List<IPendingWrite>();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next)) batch.Add(next);
                if (Apply(batch)) committed.Writer.TryWrite(batch);
                else foreach (var write in batch) write.Answer();
            }
        }
        finally
        {
            committed.Writer.TryComplete();
        }
    }

    /// <summary>Applies the batch in one transaction; false when the transaction as a whole did not commit (every write is then refused).</summary>
    private bool Apply(List<IPendingWrite> batch)
    {
        try
        {
            connection ??= OpenConnection();
            using var tx = connection.BeginTransaction(deferred: false);
            foreach (var write in batch)
            {
                tx.Save("w");
                try
                {
                    write.Run(connection, tx);
                    tx.Release("w");
                }
                catch (Exception e) when (e is not SqliteException
                    { SqliteErrorCode: SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_NOMEM })
                {
                    // Only this write is undone; its neighbours in the batch go on.
                    tx.Rollback("w");
                    tx.Release("w");
                    rolledBack();
                    write.Refused(e);
                }
            }
            tx.Commit();
            return true;
        }
        catch (Exception e)
        {
            // The transaction as a whole did not commit: nothing of the batch is kept, so no write of it succeeded.
            connection?.Dispose();
            connection = null;
            rolledBack();
            foreach (var write in batch) write.Refused(e);
            return false;
        }
    }

    private SqliteConnection OpenConnection()
    {
        var c = open();
        // The syncer brings the log to disk after each commit; the commit itself only writes it.
        Database.Exec(c, "PRAGMA synchronous=NORMAL;");
        return c;
    }

    private async Task SyncAsync()
    {
        var ready = new List<List<IPendingWrite>>();
        while (await committed.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (committed.Reader.TryRead(out var batch)) ready.Add(batch);
            Exception? failed = null;
            try
            {
                SyncLog();
            }
            catch (Exception e)
            {
                // The loop must go on answering: a write left unanswered would hold its caller forever.
                failed = e;
            }
            foreach (var batch in ready)
                foreach (var write in batch)
                {
                    // Whether a batch whose sync failed is on disk is not known: its writes are not acknowledged.
                    if (failed is not null) write.Refused(failed);
                    write.Answer();
                }
            ready.Clear();
        }
    }

    private void SyncLog()
    {
        FileStream log;
        try
        {
            log = new FileStream(logFile, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        using (log) log.Flush(flushToDisk: true);
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
        await syncing.ConfigureAwait(false);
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
