using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Store;

/// <summary>
/// The SQLite file of the server. Every connection runs in WAL mode with synchronous=FULL, so a commit
/// that returned survives a killed process. Writers take an in-process lock and BEGIN IMMEDIATE, which
/// also serialises them against another process that opened the same file.
/// </summary>
internal sealed class Database
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeLock = new(1, 1);

    public Database(string file)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = Open();
        Exec(c, "PRAGMA journal_mode=WAL;");
        Exec(c, Schema.Sql);
    }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Exec(c, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;");
        return c;
    }

    /// <summary>Runs <paramref name="work"/> in one read snapshot.</summary>
    public T Read<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: true);
        var result = work(c, tx);
        tx.Commit();
        return result;
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction; it commits only when work returns.</summary>
    public T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        writeLock.Wait();
        try
        {
            using var c = Open();
            using var tx = c.BeginTransaction(deferred: false);
            var result = work(c, tx);
            tx.Commit();
            return result;
        }
        finally
        {
            writeLock.Release();
        }
    }

    /// <summary>Closes the idle connections kept for this file, so that the file is released.</summary>
    public void ClosePooledConnections()
    {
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
        using var cmd = Command(c, tx, "INSERT INTO meta(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value=excluded.value", ("$k", key), ("$v", value));
        cmd.ExecuteNonQuery();
    }
}
