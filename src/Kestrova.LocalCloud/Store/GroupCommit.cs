using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Store;

/// <summary>
/// The one writer of the database. Writes queue here; whatever has queued while the previous transaction
/// was syncing is applied in one SQLite transaction, each write under its own savepoint so that a write
/// that fails leaves no trace and fails alone. Every write of a batch is answered only after the batch's
/// commit returned, so nothing is acknowledged before it is on disk, and one disk sync serves them all.
/// </summary>
internal sealed class GroupCommit : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private readonly Func<SqliteConnection> open;
    private readonly Channel<IPendingWrite> queue = Channel.CreateUnbounded<IPendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;
    private SqliteConnection? connection;

    public GroupCommit(Func<SqliteConnection> open)
    {
        this.open = open;
        loop = Task.Run(RunAsync);
    }

    public Task<T> Enqueue<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var pending = new PendingWrite<T>(work);
        if (!queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(GroupCommit), "The database is closed.");
        return pending.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<IPendingWrite>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next)) batch.Add(next);
            Apply(batch);
            batch.Clear();
        }
    }

    private void Apply(List<IPendingWrite> batch)
    {
        try
        {
            connection ??= open();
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
        }
        catch (Exception e)
        {
            // The transaction as a whole did not commit: nothing of the batch is durable, so no write of it succeeded.
            connection?.Dispose();
            connection = null;
            foreach (var write in batch) write.Refused(e);
        }
        foreach (var write in batch) write.Answer();
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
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

