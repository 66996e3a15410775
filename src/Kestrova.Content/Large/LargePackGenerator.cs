/*
 * Scales the demo catalogue to any number of items without painting more art. Entries repeats the
 * sellable demo items under new codes and keeps each one's source, Aliases points the new codes at
 * the source's pictures, and User hands out copies by type and position. The account documents
 * must therefore get the same entries, in the same order, as the users were made from.
 */
using Kestrova.Content.Art;
using Kestrova.Content.Bundles;
using Kestrova.Content.Catalogue;
using Kestrova.Content.Seed;

namespace Kestrova.Content.Large;

/// <summary>
/// Benchmark packs of any size: N catalogue items cycling through the demo designs (each with its own
/// code, whose pictures are aliases of the demo item's in the shared bundles), and users who each own M copies.
/// </summary>
public static class LargePackGenerator
{
    public static void Generate(string outDir, LargePackOptions options)
    {
        Directory.CreateDirectory(outDir);
        var pack = options.Pack;
        using var build = ContentBuild.Create();
        var entries = Entries(build.Entries, options.Items);

        using var atlasPage = DemoPackGenerator.WriteAvatar(build, Path.Combine(outDir, DemoPackGenerator.AvatarFolder)).Page;
        var blobs = Path.Combine(outDir, DemoPackGenerator.BlobsFolder);
        var bundles = AssetCatalogWriter.Bundles(build, atlasPage);
        // Lazy: the aliases are made while the catalogue writer enumerates them, and each entry
        // scans the catalogues of all bundles.
        var aliases = entries.SelectMany(e => Aliases(e.Entry, e.Source, bundles));
        AssetCatalogWriter.Write(blobs, pack.Bucket, bundles, aliases);

        var users = Enumerable.Range(1, options.Users).Select(i => User(i, entries, options.CopiesPerUser)).ToList();
        var accounts = new AccountDocuments(pack.ProjectId, pack.Bucket, entries.Select(e => e.Entry).ToList()).Build(users);
        var documents = CatalogueDocuments.Build(entries.Select(e => e.Entry))
            .Concat(SettingsDocuments.Build(pack.Bucket))
            .Concat(accounts.Documents);
        SeedWriter.Write(outDir, pack, users.Select(u => new SeedAccount(u.Uid, u.Email, u.DisplayName)), documents);
    }

    /// <summary>The catalogue of a pack of <paramref name="items"/> items, without painting its art: for measuring what reads it.</summary>
    public static IReadOnlyList<CatalogueEntry> Catalogue(int items) =>
        Entries(DemoCatalogue.Build(DemoArt.ByType()), items).Select(e => e.Entry).ToList();

    private sealed record LargeEntry(CatalogueEntry Entry, CatalogueEntry Source);

    private static List<LargeEntry> Entries(IReadOnlyList<CatalogueEntry> demo, int count)
    {
        var sellable = demo.Where(e => e.IsActive && !e.IsDeleted).ToList();
        return Enumerable.Range(0, count).Select(i =>
        {
            var source = sellable[i % sellable.Count];
            var code = $"{EquipTypes.Prefix(source.Type)}b{i + 1:000000000}";
            // The running number keeps codes unique across cycles, as in SKb000000001 for a skin
            // at i = 0. Only the first cycle may keep IsDefault, or a type would gain a second
            // default piece. Prices, badges and suit pieces stay the source's.
            return new LargeEntry(source with
            {
                Id = $"equip_{code}",
                Code = code,
                Sequence = i + 1,
                IsDefault = source.IsDefault && i < sellable.Count,
                IsProduction = true,
            }, source);
        }).ToList();
    }

    /// <summary>
    /// Each asset at the source's address gets an alias: it is listed under the new code, while
    /// BundleAddress keeps the code it is stored under.
    /// </summary>
    private static IEnumerable<CatalogAsset> Aliases(CatalogueEntry entry, CatalogueEntry source, IReadOnlyList<BundleBuilder> bundles)
    {
        foreach (var asset in bundles.SelectMany(b => b.Catalog).Where(a => a.Address == source.Code))
            yield return asset with { Address = entry.Code, BundleAddress = source.Code };
    }

    private static DemoUser User(int n, List<LargeEntry> entries, int copies)
    {
        var seen = new Dictionary<EquipType, int>();
        // Pairs each entry with its position within its own type: Skin, Skin, Hair gives (Skin,
        // 0), (Skin, 1), (Hair, 0).
        var byType = entries.Select(e =>
        {
            var index = seen.GetValueOrDefault(e.Entry.Type);
            seen[e.Entry.Type] = index + 1;
            return (e.Entry.Type, Index: index);
        }).ToList();
        // Users start at different places and step by 31, wrapping at the end: with 1000 entries
        // user 1 gets 919, 950, 981, then 12. Asking for more copies than there are entries
        // repeats items. An empty catalogue gives no copies, which avoids a modulo by zero.
        var unworn = Enumerable.Range(0, entries.Count == 0 ? 0 : copies)
            .Select(k => byType[(n * 7919 + k * 31) % byType.Count])
            .Select(t => new Wear(t.Type, t.Index)).ToList();
        return new DemoUser($"bench-user-{n:00000}", $"bench{n:00000}@kestrova.test", $"Bench {n}", 1000 + n, IsAlpha: n % 10 == 0,
            AvatarCreated: false, Outfit: [], Souls: [], Unworn: unworn);
    }
}
