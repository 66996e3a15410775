using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Store;

/// <summary>
/// The SQLite file of the server, in WAL mode. Reads run in snapshots on pooled connections; every write
/// goes through the group commit on one writer connection, which answers a write only once the log that
/// holds it is synced to disk, so a write that was answered survives a killed process. The writer takes BEGIN IMMEDIATE, which also serialises it against
/// another process that opened the same file.
/// </summary>
internal sealed class Database : IAsyncDisposable
{
    private readonly string connectionString;
    private readonly GroupCommit writer;
    private readonly AsyncLocal<RequestConnection?> request = new();
    private readonly ConcurrentStack<SqliteConnection> idle = new();
    private int idleCount;

    public Database(string file)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // This class keeps its own readers open and one writer; a second pool beneath it handed a reader, now and
            // then under load, a connection still inside another's transaction ("SQL logic error" at BEGIN).
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        using (var c = OpenWriter())
        {
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, Schema.Sql);
            Schema.Upgrade(c);
        }
        writer = new GroupCommit(OpenWriter, file, () => RolledBack?.Invoke());
    }

    /// <summary>
    /// Raised on the writer when changes of a write were taken back (a refused write's, or a whole batch's
    /// that did not commit): what the writer remembers of the stored state may be wrong since.
    /// </summary>
    public event Action? RolledBack;

    /// <summary>A pooled connection for reads; WAL readers need neither a sync setting nor a busy wait.</summary>
    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    /// <summary>
    /// Read connections are kept open between requests: taking one costs nothing, and the statements it
    /// prepared stay prepared. An idle one holds no transaction, so it keeps no old snapshot alive.
    /// </summary>
    private SqliteConnection Rent()
    {
        if (!idle.TryPop(out var c)) return Open();
        Interlocked.Decrement(ref idleCount);
        return c;
    }

    private void Return(SqliteConnection c)
    {
        if (Interlocked.Increment(ref idleCount) <= MaxIdleReaders) idle.Push(c);
        else
        {
            Interlocked.Decrement(ref idleCount);
            c.Dispose();
        }
    }

    private const int MaxIdleReaders = 32;

    private SqliteConnection OpenWriter()
    {
        var c = Open();
        // Savepoints keep their undo pages in memory, and the log is copied back in larger, rarer steps.
        Exec(c, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON; PRAGMA cache_size=-65536; PRAGMA wal_autocheckpoint=10000; " +
            "PRAGMA temp_store=MEMORY;");
        return c;
    }

    /// <summary>
    /// Lets the reads of one request share one pooled connection, opened at its first read and given back
    /// when the scope ends (the bearer check and the request's own reads are two snapshots on it).
    /// </summary>
    public IDisposable RequestScope()
    {
        var scope = new RequestConnection(this);
        request.Value = scope;
        return scope;
    }

    /// <summary>Runs <paramref name="work"/> in one read snapshot.</summary>
    public T Read<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        var shared = request.Value is { Busy: false } scope ? scope : null;
        var c = shared?.Connection ?? Rent();
        try
        {
            if (shared is not null) shared.Busy = true;
            using var tx = c.BeginTransaction(deferred: true);
            var result = work(c, tx);
            tx.Commit();
            return result;
        }
        finally
        {
            if (shared is not null) shared.Busy = false;
            else Return(c);
        }
    }

    private sealed class RequestConnection(Database db) : IDisposable
    {
        private SqliteConnection? connection;

        /// <summary>A read is running on it; a read nested in that one takes a connection of its own.</summary>
        public bool Busy { get; set; }

        public SqliteConnection Connection => connection ??= db.Rent();

        public void Dispose()
        {
            if (connection is not null) db.Return(connection);
            connection = null;
            if (db.request.Value == this) db.request.Value = null;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> atomically among the writes queued with it; the task ends when that
    /// transaction is durable, or with the exception of work (and then none of its changes are kept).
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work) => writer.Enqueue(work);

    /// <summary>Waits for the queued writes, then closes the connections kept for this file, so that the file is released.</summary>
    public async ValueTask DisposeAsync()
    {
        await writer.DisposeAsync().ConfigureAwait(false);
        while (idle.TryPop(out var reader)) reader.Dispose();
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }

    public static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? tx = null, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteScalar();
    }

    public static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static string? GetMeta(SqliteConnection c, SqliteTransaction? tx, string key) =>
        Scalar(c, "SELECT value FROM meta WHERE key=$k", tx, ("$k", key)) as string;

    public static void SetMeta(SqliteConnection c, SqliteTransaction tx, string key, string value)
    {
        using var cmd = Command(c, tx, "INSERT INTO meta(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value=excluded.value",
            ("$k", key), ("$v", value));
        cmd.ExecuteNonQuery();
    }
}
