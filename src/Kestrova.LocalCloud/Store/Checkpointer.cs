using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Store;

/// <summary>
/// Copies the write-ahead log back into the database file on a connection of its own, so that the writer
/// never stops for it: a commit only appends to the log and syncs it. Under steady writes the log starts
/// over only once it was copied back in full, so when it has grown long the writer restarts it between
/// two batches, which is quick, since nearly all of it has been copied by then.
/// </summary>
internal sealed class Checkpointer : IAsyncDisposable
{
    private const int CommitsPerCheckpoint = 16;
    private const long LongLogFrames = 20_000;

    private readonly SemaphoreSlim wake = new(0);
    private readonly Task loop;
    private int commits;
    private int signalled;
    private volatile bool restartWanted;
    private volatile bool stopping;

    public Checkpointer(Func<SqliteConnection> open) => loop = Task.Run(() => RunAsync(open));

    /// <summary>Called by the writer after each commit.</summary>
    public void Committed()
    {
        if (Interlocked.Increment(ref commits) < CommitsPerCheckpoint) return;
        Interlocked.Exchange(ref commits, 0);
        if (Interlocked.Exchange(ref signalled, 1) == 0) wake.Release();
    }

    /// <summary>Called by the writer before a batch, outside any transaction.</summary>
    public void BetweenBatches(SqliteConnection writer)
    {
        if (!restartWanted) return;
        restartWanted = false;
        try
        {
            Database.Exec(writer, "PRAGMA wal_checkpoint(RESTART);");
        }
        catch (SqliteException)
        {
            // The log stays as it is; the next long log asks again.
        }
    }

    private async Task RunAsync(Func<SqliteConnection> open)
    {
        using var c = open();
        using var checkpoint = c.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        while (true)
        {
            await wake.WaitAsync().ConfigureAwait(false);
            if (stopping) return;
            Interlocked.Exchange(ref signalled, 0);
            try
            {
                // The row is (busy, frames in the log, frames copied back).
                using var r = checkpoint.ExecuteReader();
                if (r.Read() && r.GetInt64(1) >= LongLogFrames) restartWanted = true;
            }
            catch (SqliteException)
            {
                // The next commits ask again.
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping = true;
        wake.Release();
        await loop.ConfigureAwait(false);
        wake.Dispose();
    }
}
