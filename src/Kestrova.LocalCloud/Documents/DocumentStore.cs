using System.Runtime.CompilerServices;
using System.Text.Json;
using Kestrova.LocalCloud.Documents.Indexes;
using Kestrova.LocalCloud.Documents.Queries;
using Kestrova.LocalCloud.Store;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Documents;

/// <summary>Documents in SQLite: reads in snapshots, writes in serialised transactions that keep the index in step.</summary>
internal sealed class DocumentStore
{
    private readonly Database db;
    private readonly TimeProvider clock;
    private long lastCommitMicros;
    private volatile IReadOnlyList<CompositeIndex> composites;
    private volatile IReadOnlyDictionary<string, FieldIndexing> indexing;

    public DocumentStore(Database db, ValueJson json, TimeProvider clock, Action<string> log)
    {
        this.db = db;
        this.clock = clock;
        Json = json;
        Log = log;
        Engine = new QueryEngine(this);
        lastCommitMicros = db.Read((c, tx) => Database.Scalar(c, "SELECT coalesce(max(update_us), 0) FROM docs", tx) is long l ? l : 0);
        composites = db.Read(LoadComposites);
        indexing = FieldIndexing.ByCollection(db.Read(LoadOverrides));
        db.RolledBack += TextComplete.Clear;
    }

    /// <summary>
    /// For each collection (by path), the top-level fields every one of its documents was found to hold as
    /// a text or null. Only the writer reads and changes it, so it needs no lock: a write that stores a
    /// document without such a value there takes the field out, and a write taken back forgets it all.
    /// </summary>
    internal Dictionary<string, HashSet<string>> TextComplete { get; } = new(StringComparer.Ordinal);

    public Action<string> Log { get; }

    /// <summary>The declared composite indexes, each kept in step with every write of its collection id.</summary>
    public IReadOnlyList<CompositeIndex> Composites => composites;

    /// <summary>The single-field indexing of a collection id, or null when every field of it is indexed.</summary>
    public FieldIndexing? IndexingOf(string collectionId) => indexing.GetValueOrDefault(collectionId);

    public ValueJson Json { get; }
    public DocumentNames Names => Json.Names;
    public QueryEngine Engine { get; }

    public T Read<T>(Func<DocumentReader, T> work) => db.Read((c, tx) => work(new DocumentReader(this, c, tx)));

    /// <summary>One atomic write: every change made through the writer commits together, at one commit time, and is durable when the task ends.</summary>
    public Task<T> WriteAsync<T>(Func<DocumentWriter, T> work) => db.WriteAsync((c, tx) =>
    {
        // Commit times strictly increase, so an update time identifies one version of a document.
        var now = (clock.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;
        lastCommitMicros = Math.Max(now, lastCommitMicros + 1);
        return work(new DocumentWriter(this, c, tx, lastCommitMicros));
    });

    /// <summary>
    /// Declares composite indexes and field overrides, and brings the index rows of the documents already
    /// stored in line with them. It runs in the first start's seed transaction, before the server answers
    /// anyone, so no query sees a half-filled index.
    /// </summary>
    internal void Declare(DocumentWriter w, IndexDeclarations declared)
    {
        foreach (var ix in declared.Composites)
        {
            var fields = JsonSerializer.Serialize(ix.Fields.Select(f => new[] { f.Field.Canonical, f.Descending ? "DESCENDING" : "ASCENDING" }));
            using (var insert = Database.Command(w.Connection, w.Transaction, "INSERT INTO composite_indexes(coll, fields) VALUES($c, $f)",
                ("$c", ix.CollectionGroup), ("$f", fields)))
                insert.ExecuteNonQuery();
            var id = (long)Database.Scalar(w.Connection, "SELECT last_insert_rowid()", w.Transaction)!;
            var added = ix with { Id = id };
            composites = [.. composites, added];
            foreach (var d in w.Rows($"SELECT {Columns} FROM docs WHERE coll=$c", ("$c", ix.CollectionGroup)))
                w.AddToComposite(added, d);
        }
        foreach (var group in declared.Overrides.GroupBy(o => o.CollectionGroup, StringComparer.Ordinal))
        {
            foreach (var o in group)
            {
                using var put = Database.Command(w.Connection, w.Transaction,
                    "INSERT INTO field_overrides(coll, field, vals, elements) VALUES($c, $f, $v, $e) ON CONFLICT(coll, field) DO UPDATE SET " +
                        "vals=excluded.vals, elements=excluded.elements",
                    ("$c", o.CollectionGroup), ("$f", o.Field.Canonical), ("$v", o.Values ? 1 : 0), ("$e", o.Elements ? 1 : 0));
                put.ExecuteNonQuery();
            }
            var before = IndexingOf(group.Key);
            indexing = FieldIndexing.ByCollection(LoadOverrides(w.Connection, w.Transaction));
            foreach (var d in w.Rows($"SELECT {Columns} FROM docs WHERE coll=$c", ("$c", group.Key)))
                w.Reindex(d, before);
        }
    }

    /// <summary>
    /// A database of an earlier version gets its index rows made again from its documents, so that every
    /// row is one its document's fields give, and loses the indexes of rows by document that writes no
    /// longer need.
    /// </summary>
    public async Task UpgradeAsync()
    {
        if (!db.Read((c, tx) => Schema.HasOldIndexLayout(c, tx))) return;
        var count = await WriteAsync(w =>
        {
            Database.Exec(w.Connection, "DELETE FROM idx; DELETE FROM cidx; DROP INDEX IF EXISTS idx_path; DROP INDEX IF EXISTS cidx_path;", w.Transaction);
            var n = 0;
            // Read past the writer, which would keep every document it sees for the rest of the transaction.
            foreach (var d in new DocumentReader(this, w.Connection, w.Transaction).Stream($"SELECT {Columns} FROM docs"))
            {
                w.IndexAfresh(d);
                n++;
            }
            return n;
        }).ConfigureAwait(false);
        Log($"index: rows of {count} documents made again for this version");
    }

    private static List<FieldOverride> LoadOverrides(SqliteConnection c, SqliteTransaction tx)
    {
        using var cmd = Database.Command(c, tx, "SELECT coll, field, vals, elements FROM field_overrides");
        using var r = cmd.ExecuteReader();
        var list = new List<FieldOverride>();
        while (r.Read())
            list.Add(new FieldOverride(r.GetString(0), FieldPath.Parse(r.GetString(1), "stored field override"), r.GetInt64(2) != 0, r.GetInt64(3) != 0));
        return list;
    }

    private static List<CompositeIndex> LoadComposites(SqliteConnection c, SqliteTransaction tx)
    {
        using var cmd = Database.Command(c, tx, "SELECT id, coll, fields FROM composite_indexes ORDER BY id");
        using var r = cmd.ExecuteReader();
        var list = new List<CompositeIndex>();
        while (r.Read())
        {
            var fields = JsonSerializer.Deserialize<string[][]>(r.GetString(2))!
                .Select(f => new IndexField(FieldPath.Parse(f[0], "stored index"), f[1] == "DESCENDING")).ToList();
            list.Add(new CompositeIndex(r.GetInt64(0), r.GetString(1), fields));
        }
        return list;
    }

    private readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> prepared = new();

    /// <summary>
    /// A command prepared once per connection: the writer keeps its connection, so the statements of every
    /// write are compiled once, not once per write.
    /// </summary>
    internal SqliteCommand Prepared(SqliteConnection c, SqliteTransaction tx, string sql, params string[] names)
    {
        var cache = prepared.GetOrCreateValue(c);
        if (!cache.TryGetValue(sql, out var cmd))
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
            foreach (var n in names) cmd.Parameters.Add(new SqliteParameter(n, null));
            cmd.Prepare();
            cache[sql] = cmd;
        }
        cmd.Transaction = tx;
        return cmd;
    }

    internal StoredDocument ReadRow(SqliteDataReader r) =>
        new(r.GetString(0), r.GetFieldValue<byte[]>(1), r.GetInt64(2), r.GetInt64(3));

    internal const string Columns = "path, fields, create_us, update_us";
}

/// <summary>Reads inside one snapshot.</summary>
internal class DocumentReader(DocumentStore store, SqliteConnection c, SqliteTransaction tx)
{
    protected DocumentStore Store { get; } = store;
    internal SqliteConnection Connection { get; } = c;
    internal SqliteTransaction Transaction { get; } = tx;

    public DocumentNames Names => Store.Names;

    public StoredDocument? Get(string path)
    {
        var cmd = Store.Prepared(Connection, Transaction, $"SELECT {DocumentStore.Columns} FROM docs WHERE path=$p", "$p");
        cmd.Parameters[0].Value = path;
        using var r = cmd.ExecuteReader();
        return r.Read() ? Row(r) : null;
    }

    /// <summary>Up to <paramref name="limit"/> documents of one collection whose names come after <paramref name="after"/>, in name order.</summary>
    public List<StoredDocument> Page(string collectionPath, string after, int limit) => Rows(
        $"SELECT {DocumentStore.Columns} FROM docs WHERE parent=$p AND path>$after ORDER BY path LIMIT $n", ("$p", collectionPath),
            ("$after", after), ("$n", limit));

    /// <summary>The documents of one collection, in name order, read as they are asked for.</summary>
    public IEnumerable<StoredDocument> Members(string collectionPath) => Stream(
        $"SELECT {DocumentStore.Columns} FROM docs WHERE parent=$p ORDER BY path", ("$p", collectionPath));

    /// <summary>
    /// The ids of the collections right under a document ("" for the root) that hold documents, at any
    /// depth, in id order. Each step is one seek of the parent index: past a collection's own documents,
    /// or past everything below it, so the cost follows the number of collections, not of documents.
    /// </summary>
    public List<string> CollectionIds(string parentPath)
    {
        var prefix = parentPath.Length == 0 ? "" : parentPath + "/";
        // Every parent below the document starts with prefix, so it sorts before the document path followed by '0', the character after '/'.
        var end = parentPath.Length == 0 ? null : parentPath + "0";
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        var (from, inclusive) = (prefix, true);
        while (NextParent(from, inclusive, end) is string p)
        {
            var rest = p[prefix.Length..];
            var slash = rest.IndexOf('/');
            ids.Add(slash < 0 ? rest : rest[..slash]);
            // After a collection's own documents come its siblings whose ids extend its id ("a-b" after "a"),
            // then the parents below it, which are skipped whole.
            (from, inclusive) = slash < 0 ? (p, false) : (prefix + rest[..slash] + "0", true);
        }
        return [.. ids];
    }

    private string? NextParent(string from, bool inclusive, string? end)
    {
        var sql = $"SELECT parent FROM docs WHERE parent {(inclusive ? ">=" : ">")} $from {(end is null ? "" : "AND parent < $end ")}ORDER BY parent LIMIT 1";
        var cmd = Store.Prepared(Connection, Transaction, sql, end is null ? ["$from"] : ["$from", "$end"]);
        cmd.Parameters[0].Value = from;
        if (end is not null) cmd.Parameters[1].Value = end;
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>Every document of one collection, in name order.</summary>
    public List<StoredDocument> List(string collectionPath) => Rows(
        $"SELECT {DocumentStore.Columns} FROM docs WHERE parent=$p ORDER BY path", ("$p", collectionPath));

    public List<StoredDocument> Query(Query q, QueryTrace? trace = null) => Store.Engine.Run(this, q, trace);

    /// <summary>
    /// The names of the documents of one collection that hold one of <paramref name="wanted"/> (a top-level
    /// field equal to the value), from the equality index; null when the index cannot tell (a value without
    /// an index key, such as a long text, or a field exempted from indexing), so that the caller reads the
    /// collection instead.
    /// </summary>
    public HashSet<string>? PathsHolding(string collectionPath, IEnumerable<(string Field, Value Value)> wanted)
    {
        var indexing = Store.IndexingOf(DocumentNames.CollectionId(collectionPath));
        var pairs = new List<string[]>();
        foreach (var (field, value) in wanted)
        {
            var path = new FieldPath([field]);
            if (IndexKeys.Key(value) is not string key || indexing?.Keeps(path, element: false) == false) return null;
            pairs.Add([path.Canonical, key]);
        }
        // CROSS JOIN keeps the few wanted pairs outside, each one lookup, rather than the collection's index rows.
        var cmd = Store.Prepared(Connection, Transaction, "SELECT DISTINCT e.path FROM json_each($pairs) AS w CROSS JOIN idx AS e " +
            "WHERE e.parent=$p AND e.field=w.value->>0 AND e.key=w.value->>1", "$p", "$pairs");
        cmd.Parameters[0].Value = collectionPath;
        cmd.Parameters[1].Value = JsonSerializer.Serialize(pairs);
        var result = new HashSet<string>(StringComparer.Ordinal);
        using var r = cmd.ExecuteReader();
        while (r.Read()) result.Add(r.GetString(0));
        return result;
    }

    /// <summary>The documents of these names that exist, in name order.</summary>
    public List<StoredDocument> GetAll(IEnumerable<string> paths)
    {
        var cmd = Store.Prepared(Connection, Transaction,
            $"SELECT {DocumentStore.Columns} FROM docs WHERE path IN (SELECT value FROM json_each($paths)) ORDER BY path", "$paths");
        cmd.Parameters[0].Value = JsonSerializer.Serialize(paths);
        var result = new List<StoredDocument>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) result.Add(Row(r));
        return result;
    }

    internal List<StoredDocument> Rows(string sql, params (string, object?)[] args)
    {
        var result = new List<StoredDocument>();
        foreach (var d in Stream(sql, args)) result.Add(d);
        return result;
    }

    /// <summary>Like <see cref="Stream"/>, on a statement this connection keeps prepared (for the queries that run often).</summary>
    internal IEnumerable<StoredDocument> StreamPrepared(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Store.Prepared(Connection, Transaction, sql, args.Select(a => a.Name).ToArray());
        for (var i = 0; i < args.Length; i++) cmd.Parameters[i].Value = args[i].Value;
        using var r = cmd.ExecuteReader();
        while (r.Read()) yield return Row(r);
    }

    internal IEnumerable<StoredDocument> Stream(string sql, params (string, object?)[] args)
    {
        using var cmd = Database.Command(Connection, Transaction, sql, args);
        using var r = cmd.ExecuteReader();
        while (r.Read()) yield return Row(r);
    }

    private StoredDocument Row(SqliteDataReader r)
    {
        var d = Store.ReadRow(r);
        Saw(d);
        return d;
    }

    /// <summary>A document was read in this snapshot.</summary>
    private protected virtual void Saw(StoredDocument d)
    {
    }
}

/// <summary>
/// Reads and writes inside one write transaction. The index rows of a document are those its stored
/// fields give, so the rows a write replaces are worked out from the version it replaces (the one this
/// transaction read or wrote last, or else read now), and only the rows that differ are written.
/// </summary>
internal sealed class DocumentWriter : DocumentReader
{
    /// <summary>Index rows go in by this many per statement: a document's rows cost a few statements, not one each.</summary>
    private const int IndexRowsPerStatement = 16;

    private readonly SqliteCommand putDoc, deleteDoc, deleteIndexRow, deleteComposite, putComposite;

    /// <summary>The current version of each document this transaction read or wrote; null for one it deleted.</summary>
    private readonly Dictionary<string, StoredDocument?> current = new(StringComparer.Ordinal);

    public DocumentWriter(DocumentStore store, SqliteConnection c, SqliteTransaction tx, long commitMicros) : base(store, c, tx)
    {
        CommitMicros = commitMicros;
        putDoc = Prepare("INSERT INTO docs(path, parent, coll, fields, create_us, update_us) VALUES($path, $parent, $coll, $fields, $c, $u) " +
                         "ON CONFLICT(path) DO UPDATE SET fields=excluded.fields, update_us=excluded.update_us", "$path", "$parent", "$coll",
                             "$fields", "$c", "$u");
        deleteDoc = Prepare("DELETE FROM docs WHERE path=$path", "$path");
        deleteIndexRow = Prepare("DELETE FROM idx WHERE parent=$parent AND field=$field AND key=$key AND path=$path", "$parent", "$field", "$key", "$path");
        deleteComposite = Prepare("DELETE FROM cidx WHERE ix=$ix AND parent=$parent AND key=$key AND path=$path", "$ix", "$parent", "$key", "$path");
        putComposite = Prepare("INSERT OR IGNORE INTO cidx(ix, parent, key, path) VALUES($ix, $parent, $key, $path)", "$ix", "$parent", "$key", "$path");
    }

    /// <summary>The commit time of this transaction, in microseconds since 1970 UTC.</summary>
    public long CommitMicros { get; }

    public TimestampValue CommitTime => TimestampValue.FromMicros(CommitMicros);

    /// <summary>Stores the whole document; its create time is kept when it already exists.</summary>
    public void Set(string path, IReadOnlyDictionary<string, Value> fields)
    {
        var (parent, coll, _) = DocumentNames.Split(path);
        var before = Current(path);
        Run(putDoc, path, parent, coll, ValueJson.FieldsToJson(fields), CommitMicros, CommitMicros);
        var indexing = Store.IndexingOf(coll);
        UpdateIndex(parent, path, before is null ? [] : IndexKeys.Entries(before.Fields, indexing), IndexKeys.Entries(fields, indexing));
        UpdateComposites(parent, coll, path, before?.Fields, fields);
        if (Store.TextComplete.TryGetValue(parent, out var complete))
            complete.RemoveWhere(f => !(fields.GetValueOrDefault(f) is Value v && IndexKeys.Key(v) is string k && (k == "0" || k[0] == '4')));
        current[path] = new StoredDocument(path, fields, before?.CreateMicros ?? CommitMicros, CommitMicros);
    }

    public void Delete(string path)
    {
        if (Current(path) is not StoredDocument before) return;
        var (parent, coll, _) = DocumentNames.Split(path);
        Run(deleteDoc, path);
        UpdateIndex(parent, path, IndexKeys.Entries(before.Fields, Store.IndexingOf(coll)), []);
        UpdateComposites(parent, coll, path, before.Fields, null);
        current[path] = null;
    }

    /// <summary>
    /// Whether every document of one collection holds in its top-level <paramref name="field"/> a text
    /// that the equality index keeps, or null: then the index alone tells which of them hold "" or null.
    /// Counted once per collection, then kept in step by the writes.
    /// </summary>
    public bool EveryHoldsText(string collectionPath, string field)
    {
        if (Store.TextComplete.TryGetValue(collectionPath, out var known) && known.Contains(field)) return true;
        var path = new FieldPath([field]);
        if (Store.IndexingOf(DocumentNames.CollectionId(collectionPath))?.Keeps(path, element: false) == false) return false;
        var cmd = Store.Prepared(Connection, Transaction, "SELECT (SELECT count(*) FROM docs WHERE parent=$p) = " +
            // Text keys are "4" followed by the text, the key of null is "0", and no other key starts with either.
            "(SELECT count(*) FROM idx WHERE parent=$p AND field=$f AND (key='0' OR (key>='4' AND key<'5')))", "$p", "$f");
        cmd.Parameters[0].Value = collectionPath;
        cmd.Parameters[1].Value = path.Canonical;
        if ((long)cmd.ExecuteScalar()! != 1) return false;
        if (known is null) Store.TextComplete[collectionPath] = known = new HashSet<string>(StringComparer.Ordinal);
        known.Add(field);
        return true;
    }

    /// <summary>A stored document's rows in a composite index declared after it was written.</summary>
    internal void AddToComposite(CompositeIndex ix, StoredDocument d)
    {
        if (ix.Key(d.Fields) is string key) Run(putComposite, ix.Id, DocumentNames.Split(d.Path).Parent, key, d.Path);
    }

    /// <summary>A stored document's single-field index rows, after its collection's indexing changed from <paramref name="before"/>.</summary>
    internal void Reindex(StoredDocument d, FieldIndexing? before)
    {
        var (parent, coll, _) = DocumentNames.Split(d.Path);
        UpdateIndex(parent, d.Path, IndexKeys.Entries(d.Fields, before), IndexKeys.Entries(d.Fields, Store.IndexingOf(coll)));
    }

    /// <summary>Every index row of a stored document, into indexes that hold none of its rows.</summary>
    internal void IndexAfresh(StoredDocument d)
    {
        var (parent, coll, _) = DocumentNames.Split(d.Path);
        UpdateIndex(parent, d.Path, [], IndexKeys.Entries(d.Fields, Store.IndexingOf(coll)));
        UpdateComposites(parent, coll, d.Path, null, d.Fields);
    }

    private protected override void Saw(StoredDocument d) => current.TryAdd(d.Path, d);

    private StoredDocument? Current(string path) => current.TryGetValue(path, out var d) ? d : Get(path);

    private void UpdateIndex(string parent, string path, HashSet<(string Field, string Key)> old, HashSet<(string Field, string Key)> now)
    {
        var added = new List<(string Field, string Key)>();
        foreach (var e in now)
            if (!old.Remove(e)) added.Add(e);
        foreach (var (field, key) in old) Run(deleteIndexRow, parent, field, key, path);
        for (var at = 0; at < added.Count; at += IndexRowsPerStatement)
        {
            var n = Math.Min(IndexRowsPerStatement, added.Count - at);
            var cmd = PutIndex(n);
            cmd.Parameters[0].Value = parent;
            cmd.Parameters[1].Value = path;
            for (var i = 0; i < n; i++)
            {
                cmd.Parameters[2 + 2 * i].Value = added[at + i].Field;
                cmd.Parameters[3 + 2 * i].Value = added[at + i].Key;
            }
            cmd.ExecuteNonQuery();
        }
    }

    private void UpdateComposites(string parent, string coll, string path, IReadOnlyDictionary<string, Value>? old, IReadOnlyDictionary<string, Value>? now)
    {
        foreach (var ix in Store.Composites)
        {
            if (ix.CollectionGroup != coll) continue;
            var was = old is null ? null : ix.Key(old);
            var key = now is null ? null : ix.Key(now);
            if (was == key) continue;
            if (was is not null) Run(deleteComposite, ix.Id, parent, was, path);
            if (key is not null) Run(putComposite, ix.Id, parent, key, path);
        }
    }

    private SqliteCommand Prepare(string sql, params string[] names) => Store.Prepared(Connection, Transaction, sql, names);

    private SqliteCommand PutIndex(int rows)
    {
        var names = new List<string> { "$parent", "$path" };
        var values = new List<string>();
        for (var i = 0; i < rows; i++)
        {
            names.Add("$f" + i);
            names.Add("$k" + i);
            values.Add($"($parent, $f{i}, $k{i}, $path)");
        }
        return Prepare("INSERT OR IGNORE INTO idx(parent, field, key, path) VALUES" + string.Join(", ", values), names.ToArray());
    }

    private static void Run(SqliteCommand cmd, params object[] values) => Bind(cmd, values).ExecuteNonQuery();

    private static SqliteCommand Bind(SqliteCommand cmd, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i];
        return cmd;
    }
}
