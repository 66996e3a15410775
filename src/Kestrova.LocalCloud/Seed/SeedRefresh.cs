using Kestrova.LocalCloud.Documents.Indexes;
using Kestrova.LocalCloud.Store;

namespace Kestrova.LocalCloud.Seed;

/// <summary>
/// A later start on a seed folder of another version (seed.json "version"): the database takes up what
/// the seed owns — the documents of its catalogue collections (stored again, and removed where the seed no
/// longer has them), its blobs, the accounts it adds and the indexes it declares — and keeps everything its
/// users made: accounts and passwords, records, stars, purchases, saved outfits and photos. All of it is
/// one transaction, so a crash leaves the earlier version whole and the next start tries again.
/// </summary>
internal static class SeedRefresh
{
    /// <returns>whether the seed was of another version and was taken up</returns>
    public static async Task<bool> RunIfNewAsync(CloudContext cloud, string seedDirectory)
    {
        if (!Directory.Exists(seedDirectory)) return false;
        var settings = SeedSettings.Load(Path.Combine(seedDirectory, SeedSettings.FileName));
        if (settings.Version is null) return false;
        var stored = cloud.Db.Read((c, tx) => Database.GetMeta(c, tx, SeedLoader.VersionKey));
        if (stored == settings.Version) return false;
        var declared = IndexFile.Load(Path.Combine(seedDirectory, IndexFile.FileName));

        var counts = await cloud.Documents.WriteAsync(w =>
        {
            var c = w.Connection;
            var tx = w.Transaction;
            var nowMs = cloud.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            var accounts = 0;
            foreach (var a in settings.Accounts)
            {
                // An account someone already has (by id or by email) is theirs, password and all.
                if (Database.Scalar(c, "SELECT 1 FROM accounts WHERE uid=$u OR email=$e COLLATE NOCASE", tx, ("$u", a.Uid),
                    ("$e", a.Email)) is not null) continue;
                SeedLoader.CreateAccount(c, tx, settings, a, nowMs);
                accounts++;
            }

            var known = cloud.Documents.Composites.Select(ix => CompositeIndex.Describe(ix.CollectionGroup, ix.Fields)).ToHashSet(StringComparer.Ordinal);
            var composites = declared.Composites.Where(ix => !known.Contains(CompositeIndex.Describe(ix.CollectionGroup, ix.Fields))).ToList();
            cloud.Documents.Declare(w, new IndexDeclarations(composites, declared.Overrides));

            var catalogue = settings.Catalogue.ToHashSet(StringComparer.Ordinal);
            var before = new HashSet<string>(StringComparer.Ordinal);
            foreach (var collection in catalogue)
            {
                // Every document under the collection, its subcollections' too: '0' is the character after '/'.
                using var cmd = Database.Command(c, tx, "SELECT path FROM docs WHERE path >= $lo AND path < $hi", ("$lo", collection + "/"),
                    ("$hi", collection + "0"));
                using var r = cmd.ExecuteReader();
                while (r.Read()) before.Add(r.GetString(0));
            }
            var seeded = new HashSet<string>(StringComparer.Ordinal);
            SeedLoader.LoadDocuments(w, Path.Combine(seedDirectory, "documents"), path =>
            {
                if (!catalogue.Contains(path[..path.IndexOf('/')])) return false;
                seeded.Add(path);
                return true;
            });
            var gone = before.Where(p => !seeded.Contains(p)).ToList();
            foreach (var path in gone) w.Delete(path);
            var blobs = SeedLoader.LoadBlobs(cloud, w, Path.Combine(seedDirectory, "blobs"));
            Database.SetMeta(c, tx, SeedLoader.VersionKey, settings.Version);
            return (Stored: seeded.Count, Removed: gone.Count, Blobs: blobs, Accounts: accounts, Composites: composites.Count);
        });
        cloud.Log($"seed: version {settings.Version} replaces {(stored is null ? "an unversioned seed" : "version " + stored)}: " +
                  $"{counts.Stored} catalogue documents stored and {counts.Removed} removed, {counts.Blobs} blobs, {counts.Accounts} new accounts " +
                  $"and {counts.Composites} new composite indexes from {seedDirectory}; the users' accounts, records, purchases and photos are kept");
        return true;
    }
}
