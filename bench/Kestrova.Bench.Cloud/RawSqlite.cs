/*
 * Does the benchmark's query and purchase directly on a SQLite file, as the yardstick for the
 * local cloud. The constructor creates the tables and fills in items, buyers and the one equip;
 * souls must be added with AddSoul before Purchase can use them. Each operation opens its own
 * pooled connection through Open, so calls may overlap on different threads and meet only at
 * SQLite's locks.
 */
using Microsoft.Data.Sqlite;

namespace Kestrova.Bench.Cloud;

/// <summary>
/// The same work straight on SQLite, with the same durability settings: the two-field read on an indexed
/// table, and the purchase as one BEGIN IMMEDIATE transaction of the same reads and writes.
/// </summary>
internal sealed class RawSqlite : IDisposable
{
    private readonly string connectionString;

    /// <summary>
    /// Expects a new file: the CREATE TABLE statements fail if the tables are already there.
    /// </summary>
    public RawSqlite(string file, int buyers)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var c = Open();
        // WAL mode is stored in the database file, so setting it once is enough, unlike the
        // settings that Open repeats for each connection.
        Exec(c, "PRAGMA journal_mode=WAL;");
        // With WITHOUT ROWID the entries of items_ab end in the id, so rows with equal a and b
        // already come out in the id order Query asks for.
        Exec(c, """
            CREATE TABLE items(id TEXT PRIMARY KEY, a INTEGER, b TEXT, c INTEGER, title TEXT) WITHOUT ROWID;
            CREATE INDEX items_ab ON items(a, b);
            CREATE TABLE users(id TEXT PRIMARY KEY, stars INTEGER NOT NULL);
            CREATE TABLE inventories(id TEXT PRIMARY KEY, owner TEXT NOT NULL);
            CREATE TABLE souls(id TEXT PRIMARY KEY, maker TEXT NOT NULL, photo TEXT);
            CREATE TABLE equips(id TEXT PRIMARY KEY, price INTEGER NOT NULL);
            CREATE TABLE copies(id TEXT PRIMARY KEY, inventory TEXT NOT NULL, equip TEXT NOT NULL, wearer TEXT);
            CREATE INDEX copies_inventory ON copies(inventory);
            CREATE TABLE orders(id TEXT PRIMARY KEY, user TEXT NOT NULL, total INTEGER NOT NULL);
            """);
        // One transaction holds the whole fill. Without it each of the 100,000 inserts would be a
        // commit of its own, with its own sync to disk.
        using var tx = c.BeginTransaction();
        using (var insert = Command(c, tx, "INSERT INTO items VALUES($id, $a, $b, $c, $t)"))
        {
            for (var i = 0; i < BenchSeed.Documents; i++)
            {
                Set(insert, ("$id", $"item{i:D6}"), ("$a", BenchSeed.GroupA(i)), ("$b", BenchSeed.GroupB(i)), ("$c", i), ("$t", $"Item number {i}"));
                insert.ExecuteNonQuery();
            }
        }
        Exec(c, "INSERT INTO equips VALUES('hat', 30)", tx);
        for (var b = 0; b < buyers; b++)
        {
            Exec(c, $"INSERT INTO users VALUES('buyer{b}', 1000000000)", tx);
            Exec(c, $"INSERT INTO inventories VALUES('inv{b}', 'buyer{b}')", tx);
        }
        tx.Commit();
    }

    /// <summary>
    /// Steps through the matching rows and returns how many there were; no match gives 0.
    /// </summary>
    public int Query(int a, string b)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT id, a, b, c, title FROM items WHERE a=$a AND b=$b ORDER BY id");
        Set(cmd, ("$a", a), ("$b", b));
        using var r = cmd.ExecuteReader();
        var n = 0;
        while (r.Read()) n++;
        return n;
    }

    public void AddSoul(string id, string maker)
    {
        using var c = Open();
        using var cmd = Command(c, null, "INSERT INTO souls VALUES($id, $m, NULL)");
        Set(cmd, ("$id", id), ("$m", maker));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns false for a repeated order id, an inventory or soul that isn't the user's, or too
    /// few stars. Those exits come before the first write and leave the transaction uncommitted, so
    /// disposing it rolls back.
    /// </summary>
    public bool Purchase(string orderId, string user, string inventory, string soul)
    {
        using var c = Open();
        // Not deferred, so the write lock is taken before the first read and concurrent buyers
        // wait in turn. With a deferred start, a purchase could read the stars and then fail to
        // upgrade to a write after another one had committed.
        using var tx = c.BeginTransaction(deferred: false);
        if (Scalar(c, tx, "SELECT 1 FROM orders WHERE id=$o", ("$o", orderId)) is not null) return false;
        // The user row must exist: a missing one gives null, and the cast throws instead of
        // returning false.
        var stars = (long)Scalar(c, tx, "SELECT stars FROM users WHERE id=$u", ("$u", user))!;
        // A missing inventory gives null, which differs from the user and so is refused like a
        // foreign one.
        if ((string?)Scalar(c, tx, "SELECT owner FROM inventories WHERE id=$i", ("$i", inventory)) != user) return false;
        if ((string?)Scalar(c, tx, "SELECT maker FROM souls WHERE id=$s", ("$s", soul)) != user) return false;
        // The copies the order can touch, as the server reads them: unworn ones of the item, and those this avatar wears.
        using (var copies = Command(c, tx, "SELECT id, equip, wearer FROM copies WHERE inventory=$i AND ((equip='hat' AND wearer IS NULL) OR wearer=$s)"))
        {
            Set(copies, ("$i", inventory), ("$s", soul));
            using var r = copies.ExecuteReader();
            // The rows are read only for the cost of reading them; nothing below depends on them.
            while (r.Read()) { }
        }
        var price = (long)Scalar(c, tx, "SELECT price FROM equips WHERE id='hat'")!;
        if (price > stars) return false;
        Exec(c, tx, "INSERT INTO copies VALUES($id, $i, 'hat', $s)", ("$id", Guid.NewGuid().ToString("N")), ("$i", inventory), ("$s", soul));
        // The new balance is worked out from the value read above, which the write lock keeps
        // current: 1000000000 - 30 = 999999970.
        Exec(c, tx, "UPDATE users SET stars=$n WHERE id=$u", ("$n", stars - price), ("$u", user));
        Exec(c, tx, "UPDATE souls SET photo=$p WHERE id=$s", ("$p", "photo"), ("$s", soul));
        Exec(c, tx, "INSERT INTO orders VALUES($o, $u, $t)", ("$o", orderId), ("$u", user), ("$t", price));
        tx.Commit();
        return true;
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        // These settings belong to a connection, not to the file, so they are applied at each
        // opening. The busy timeout lets a blocked writer wait up to 30 seconds.
        Exec(c, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;");
        return c;
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private static void Set(SqliteCommand cmd, params (string Name, object Value)[] args)
    {
        // Clearing lets one command serve many rows, as the items insert does; otherwise the old
        // parameters would pile up beside the new ones.
        cmd.Parameters.Clear();
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
    }

    /// <summary>
    /// Gives null when no row matches, which callers use as a test for existence.
    /// </summary>
    private static object? Scalar(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(c, tx, sql);
        Set(cmd, args);
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = Command(c, tx, sql);
        cmd.ExecuteNonQuery();
    }

    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(c, tx, sql);
        Set(cmd, args);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // This connection is never opened; it only names the pool to clear. Idle pooled
        // connections would otherwise keep the file open and could block the deletion of the work
        // folder.
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }
}
