/*
 * On a database without the initialised mark, InitializeIfNewAsync reads the settings and then
 * writes accounts, declared indexes, documents, blobs, the admin token and the mark through one
 * write callback. With the mark present, it hands the seed folder to SeedRefresh, which calls
 * CreateAccount, LoadDocuments and LoadBlobs from a write callback of its own. Those helpers
 * therefore work on the connection, transaction or writer they are given and do not commit. The
 * token file and the log lines follow once the write has returned.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Documents.Indexes;
using Kestrova.LocalCloud.Storage;
using Kestrova.LocalCloud.Store;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Seed;

/// <summary>
/// First start: loads the seed folder (seed.json, documents/*.json, blobs/**, see SEED.md) and stores
/// the admin token, all in the one transaction that marks the database initialised, so a crash during
/// the first start leaves a database that is seeded again on the next.
/// </summary>
internal static class SeedLoader
{
    /// <summary>
    /// Its presence alone decides whether a start seeds; the stored time is not read back here.
    /// </summary>
    public const string InitializedKey = "initialized";
    /// <summary>
    /// Stays unset when the seed names no version, so SeedRefresh takes any versioned seed as a
    /// different one.
    /// </summary>
    public const string VersionKey = "seed_version";
    public const string AdminTokenFile = "admin-token";

    public static async Task InitializeIfNewAsync(CloudContext cloud, string dataDirectory, string? seedDirectory)
    {
        if (cloud.Db.Read((c, tx) => Database.GetMeta(c, tx, InitializedKey)) is not null)
        {
            // SeedRefresh returns false for a missing folder, a seed without a version or the
            // version already stored, so these end in a log line, not an error.
            if (seedDirectory is not null && !await SeedRefresh.RunIfNewAsync(cloud, seedDirectory))
                cloud.Log("seed: the database is already initialised; the seed folder is not loaded again");
            return;
        }
        // Checked before anything is written: a wrong folder on the first start leaves the
        // database unmarked, and the next start can still seed it.
        if (seedDirectory is not null && !Directory.Exists(seedDirectory))
            throw new DirectoryNotFoundException($"The seed folder \"{seedDirectory}\" does not exist.");
        // A start without a seed folder marks the database too, so a folder given later goes
        // through SeedRefresh and not through a full load.
        var settings = seedDirectory is null ? new SeedSettings() : SeedSettings.Load(Path.Combine(seedDirectory, SeedSettings.FileName));
        var adminToken = settings.AdminToken;
        string? madeToken = null;
        // madeToken stays null when the seed brings its own token, which is how the code below
        // knows whether to write the file. The 24 random bytes become 32 characters.
        if (string.IsNullOrEmpty(adminToken)) adminToken = madeToken = Base64Url.Encode(RandomNumberGenerator.GetBytes(24));

        var counts = await cloud.Documents.WriteAsync(w =>
        {
            var c = w.Connection;
            var tx = w.Transaction;
            var nowMs = cloud.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var a in settings.Accounts) CreateAccount(c, tx, settings, a, nowMs);
            if (seedDirectory is not null) cloud.Documents.Declare(w, IndexFile.Load(Path.Combine(seedDirectory, IndexFile.FileName)));
            var docs = seedDirectory is null ? 0 : LoadDocuments(w, Path.Combine(seedDirectory, "documents"));
            var blobs = seedDirectory is null ? 0 : LoadBlobs(cloud, w, Path.Combine(seedDirectory, "blobs"));
            AdminToken.Store(c, tx, adminToken);
            if (settings.Version is not null) Database.SetMeta(c, tx, VersionKey, settings.Version);
            Database.SetMeta(c, tx, InitializedKey, DateTimeOffset.UtcNow.ToString("O"));
            return (settings.Accounts.Count, docs, blobs);
        });
        if (madeToken is not null)
        {
            var file = Path.Combine(dataDirectory, AdminTokenFile);
            File.WriteAllText(file, madeToken + "\n");
            // Only the owner may read or write the token; the call is not supported on Windows,
            // hence the check.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            cloud.Log($"admin token made and written to {file}");
        }
        if (seedDirectory is not null)
            cloud.Log($"seed: loaded {counts.Item1} accounts, {counts.docs} documents, {cloud.Documents.Composites.Count} composite indexes and " +
                $"{counts.blobs} blobs from {seedDirectory}");
    }

    /// <summary>A seed account, with its own password or the seed's default one.</summary>
    internal static void CreateAccount(SqliteConnection c, SqliteTransaction tx, SeedSettings settings, SeedAccount a, long nowMs)
    {
        // The account's own password wins, and only null falls back to the default.
        var password = a.Password ?? settings.DefaultPassword
            ?? throw new InvalidDataException($"seed.json: account \"{a.Uid}\" has no password and there is no defaultPassword.");
        AccountStore.Create(c, tx, a.Uid, a.Email, a.DisplayName ?? "", password, nowMs);
    }

    /// <param name="wanted">which documents to store, by path (all when null)</param>
    internal static int LoadDocuments(DocumentWriter w, string folder, Func<string, bool>? wanted = null)
    {
        if (!Directory.Exists(folder)) return 0;
        var count = 0;
        var json = new ValueJson(w.Names);
        // Ordinal order makes the load the same on every machine: "10.json" comes before "2.json".
        // Subfolders are not searched.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var where = "documents/" + Path.GetFileName(file);
            try
            {
                // The parser's default depth limit is 64, too low for deeply nested fields.
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { MaxDepth = 256 });
                if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException("expected a JSON array of {path, fields}");
                foreach (var (item, i) in doc.RootElement.EnumerateArray().Select((e, i) => (e, i)))
                {
                    var f = Http.JsonFields.Of(item, $"[{i}]", "path", "fields");
                    var path = f.String("path") ?? throw new InvalidDataException($"[{i}] has no path");
                    DocumentNames.CheckSegments(path, "path");
                    if (!DocumentNames.IsDocumentPath(path)) throw new InvalidDataException($"[{i}] \"{path}\" is not a document path");
                    // The filter runs after the path checks because SeedRefresh's filter cuts the
                    // path at its first '/'. A null filter lets every document through.
                    if (wanted?.Invoke(path) == false) continue;
                    w.Set(path, f.Get("fields") is JsonElement fe ? json.ParseFields(fe, $"[{i}].fields") : new Dictionary<string, Value>());
                    count++;
                }
            }
            catch (Exception e) when (e is JsonException or InvalidDataException or Http.ApiException)
            {
                // Puts the file in front of the zero-based item, as in "seed documents/a.json: [3]
                // has no path". Other failures, such as an unreadable file, pass unchanged.
                throw new InvalidDataException($"seed {where}: {e.Message}", e);
            }
        }
        return count;
    }

    internal static int LoadBlobs(CloudContext cloud, DocumentWriter w, string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var count = 0;
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The object's name is the file's path below the folder with forward slashes:
            // blobs/a/b.png is stored as a/b.png.
            var name = StorageEndpoints.CheckName(Path.GetRelativePath(folder, file).Replace('\\', '/'));
            // Written on the writer's own connection and transaction, so blobs are kept or dropped
            // together with the documents.
            cloud.Objects.PutInTransaction(w.Connection, w.Transaction, cloud.Bucket,
                new UploadRequest(name, ContentTypes.For(name), new Dictionary<string, string>()), File.ReadAllBytes(file));
            count++;
        }
        return count;
    }
}
