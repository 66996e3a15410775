using System.Security.Cryptography;
using System.Text.Json;
using Kestrova.LocalCloud.Store;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Storage;

/// <summary>
/// Objects: bytes in files of the blob folder, metadata in SQLite. A blob file is written and flushed
/// under a fresh name before the row that points to it commits, so a crash leaves at most an orphan
/// file, never a row without its bytes.
/// </summary>
internal sealed class ObjectStore
{
    private readonly Database db;
    private readonly string blobDir;
    private readonly TimeProvider clock;

    public ObjectStore(Database db, string blobDir, TimeProvider clock)
    {
        this.db = db;
        this.blobDir = blobDir;
        this.clock = clock;
        Directory.CreateDirectory(blobDir);
    }

    /// <summary>
    /// A tick is 100 ns, so dividing by 10 gives microseconds: one second after the epoch is
    /// 10,000,000 ticks, or 1,000,000.
    /// </summary>
    private long NowMicros => (clock.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    public StoredObject? Get(string bucket, string name) => db.Read((c, tx) => Get(c, tx, bucket, name));

    /// <summary>
    /// The object's bytes. A blob file lost or cut short (a damaged data folder) is answered as such before a byte goes
    /// out, rather than as a download that breaks off half way, which a client takes for a fault of the network.
    /// </summary>
    public Stream OpenRead(StoredObject o)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(Path.Combine(blobDir, o.Blob), FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Http.ApiException.DataLoss($"The bytes of object \"{o.Name}\" are lost from storage.");
        }
        if (stream.Length == o.Size) return stream;
        var length = stream.Length;
        stream.Dispose();
        throw Http.ApiException.DataLoss($"The bytes of object \"{o.Name}\" are damaged in storage: {length} of its {o.Size} bytes are there.");
    }

    /// <summary>A file for the bytes of an upload; <see cref="PutAsync"/> turns it into the object.</summary>
    public StagedBlob Stage() => new(blobDir);

    public async Task<StoredObject> PutAsync(string bucket, UploadRequest request, StagedBlob blob)
    {
        var md5 = blob.Md5;
        // Carries the old file's name out of the transaction; it stays null for a new object.
        string? replaced = null;
        var result = await db.WriteAsync((c, tx) =>
        {
            var old = Get(c, tx, bucket, request.Name);
            replaced = old?.Blob;
            var now = NowMicros;
            // The generation follows the clock but must rise with each upload: with an old one of
            // 1000 and a clock at 900, it becomes 1001. The upload starts again at metageneration
            // 1, with a new download token and no response headers.
            var o = new StoredObject(bucket, request.Name, Math.Max(now, (old?.Generation ?? 0) + 1), 1, blob.Size, request.ContentType, md5,
                [Guid.NewGuid().ToString()], request.Metadata, now, now, blob.Name, NoHeaders);
            Upsert(c, tx, o);
            return o;
        });
        // Reached only if the write succeeded. The new file is kept before the old one is deleted.
        blob.Keep();
        if (replaced is not null) TryDeleteBlob(replaced);
        return result;
    }

    /// <summary>Stores an object inside a transaction that the caller commits (the seed).</summary>
    public void PutInTransaction(SqliteConnection c, SqliteTransaction tx, string bucket, UploadRequest request, ReadOnlySpan<byte> bytes)
    {
        // Does not read an existing row: the generation is simply the current time.
        var now = NowMicros;
        // WriteBlob runs while the arguments are evaluated, so the bytes are on disk before Upsert
        // writes the row.
        Upsert(c, tx, new StoredObject(bucket, request.Name, now, 1, bytes.Length, request.ContentType, Convert.ToBase64String(MD5.HashData(bytes)),
            [Guid.NewGuid().ToString()], request.Metadata, now, now, WriteBlob(bytes), NoHeaders));
    }

    /// <summary>Replaces the metadata of an object (its bytes stay); null when there is no such object.</summary>
    public Task<StoredObject?> UpdateMetadataAsync(string bucket, string name, Func<StoredObject, StoredObject> change) => db.WriteAsync((c, tx) =>
    {
        var old = Get(c, tx, bucket, name);
        if (old is null) return null;
        // Counts from the old row, whatever the callback returned. The update time always moves
        // forward: with an old value of 500 and a clock at 400, it becomes 501. The generation is
        // left to the callback, and MetadataUpdate keeps it.
        var updated = change(old) with { Metageneration = old.Metageneration + 1, UpdatedMicros = Math.Max(NowMicros, old.UpdatedMicros + 1) };
        Upsert(c, tx, updated);
        return updated;
    });

    /// <summary>
    /// One instance shared by new objects, so it must not be changed; MetadataUpdate copies the
    /// headers before editing them.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public async Task<bool> DeleteAsync(string bucket, string name)
    {
        var removed = await db.WriteAsync((c, tx) =>
        {
            var old = Get(c, tx, bucket, name);
            if (old is null) return null;
            using var cmd = Database.Command(c, tx, "DELETE FROM objects WHERE bucket=$b AND name=$n", ("$b", bucket), ("$n", name));
            cmd.ExecuteNonQuery();
            // The file name leaves the transaction so that the file can be deleted afterwards;
            // null means there was no such object, and the method returns false.
            return old.Blob;
        });
        if (removed is null) return false;
        TryDeleteBlob(removed);
        return true;
    }

    /// <summary>Objects whose name starts with the prefix, in name order, after <paramref name="after"/>.</summary>
    public List<StoredObject> List(string bucket, string prefix, string after, int max) => db.Read((c, tx) =>
    {
        // Comparing with substr takes '%' and '_' in the prefix literally, unlike LIKE. The bound
        // is exclusive, so passing the last name of one page as after starts the next page without
        // repeating it.
        using var cmd = Database.Command(c, tx,
            "SELECT * FROM objects WHERE bucket=$b AND substr(name, 1, $len)=$prefix AND name>$after ORDER BY name LIMIT $max",
            ("$b", bucket), ("$len", prefix.Length), ("$prefix", prefix), ("$after", after), ("$max", max));
        using var r = cmd.ExecuteReader();
        var list = new List<StoredObject>();
        while (r.Read()) list.Add(ReadRow(r));
        return list;
    });

    private string WriteBlob(ReadOnlySpan<byte> bytes)
    {
        var name = Guid.NewGuid().ToString("N");
        // CreateNew fails rather than overwrite an existing file. The flush to disk must finish
        // before the name is returned, because the caller then stores it in a row.
        using (var f = new FileStream(Path.Combine(blobDir, name), FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        return name;
    }

    /// <summary>
    /// By now the database no longer needs the file, so an I/O failure must not turn a finished
    /// upload or delete into an error.
    /// </summary>
    private void TryDeleteBlob(string blob)
    {
        try { File.Delete(Path.Combine(blobDir, blob)); }
        catch (IOException) { /* an orphan file costs space only */ }
    }

    /// <summary>
    /// Reads within the caller's transaction, so a read followed by Upsert or a delete works on the
    /// same state.
    /// </summary>
    private static StoredObject? Get(SqliteConnection c, SqliteTransaction tx, string bucket, string name)
    {
        using var cmd = Database.Command(c, tx, "SELECT * FROM objects WHERE bucket=$b AND name=$n", ("$b", bucket), ("$n", name));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadRow(r) : null;
    }

    private static void Upsert(SqliteConnection c, SqliteTransaction tx, StoredObject o)
    {
        using var cmd = Database.Command(c, tx,
            "INSERT OR REPLACE INTO objects(bucket, name, generation, metageneration, size, content_type, md5, tokens, metadata, created_us, updated_us, " +
                "blob, headers) " +
            "VALUES($b, $n, $g, $m, $s, $ct, $md5, $t, $meta, $c, $u, $blob, $h)",
            ("$b", o.Bucket), ("$n", o.Name), ("$g", o.Generation), ("$m", o.Metageneration), ("$s", o.Size), ("$ct", o.ContentType), ("$md5", o.Md5),
            ("$t", string.Join(',', o.Tokens)), ("$meta", JsonSerializer.Serialize(o.Metadata)), ("$c", o.CreatedMicros), ("$u", o.UpdatedMicros),
                ("$blob", o.Blob), ("$h", JsonSerializer.Serialize(o.Headers)));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reverses Upsert: tokens are split at commas, which the GUID tokens made here do not contain,
    /// and the two dictionaries are read from JSON. Columns are found by name, so their order in
    /// SELECT * does not matter.
    /// </summary>
    private static StoredObject ReadRow(SqliteDataReader r) => new(
        r.GetString(r.GetOrdinal("bucket")), r.GetString(r.GetOrdinal("name")), r.GetInt64(r.GetOrdinal("generation")),
        r.GetInt64(r.GetOrdinal("metageneration")), r.GetInt64(r.GetOrdinal("size")), r.GetString(r.GetOrdinal("content_type")),
        r.GetString(r.GetOrdinal("md5")), r.GetString(r.GetOrdinal("tokens")).Split(',', StringSplitOptions.RemoveEmptyEntries),
        JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(r.GetOrdinal("metadata"))) ?? new(),
        r.GetInt64(r.GetOrdinal("created_us")), r.GetInt64(r.GetOrdinal("updated_us")), r.GetString(r.GetOrdinal("blob")),
        JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(r.GetOrdinal("headers"))) ?? new());
}
