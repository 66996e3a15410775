/*
 * Parse reads the JSON into bundles and assets and checks that the names fit together before it
 * builds the catalogue, so the lookups can rely on them. The constructor indexes the assets by
 * address and by label, and the Select methods filter that index by type. BundlesFor then turns
 * the chosen assets into the bundles to load, following dependencies. Nothing changes the indexes
 * after construction, and keys are compared by exact case.
 */
using System.Text.Json;

namespace Kestrova.Cloud.Assets;

/// <summary>
/// The remote catalogue: which bundles exist and which assets, by address and label, each holds.
/// Read from the JSON that the content pack writes ("kestrova-asset-catalog", version 1).
/// </summary>
public sealed class AssetCatalog
{
    public const string Format = "kestrova-asset-catalog";
    public const int Version = 1;

    private readonly Dictionary<string, CatalogBundle> bundlesByName;
    /// <summary>
    /// Addresses and labels share this index, each list in catalogue order. A key may be one
    /// asset's address and another's label, which is why Find compares the address again.
    /// </summary>
    private readonly Dictionary<string, List<CatalogEntry>> byKey;

    private AssetCatalog(List<CatalogBundle> bundles, List<CatalogEntry> assets)
    {
        Bundles = bundles;
        Assets = assets;
        // Throws on a repeated name, which Parse has already ruled out with a clearer message.
        bundlesByName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        byKey = new Dictionary<string, List<CatalogEntry>>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            Index(asset.Address, asset);
            // A label equal to the address is skipped, or the asset would be listed twice under
            // that key.
            foreach (var label in asset.Labels)
                if (label != asset.Address) Index(label, asset);
        }
    }

    public IReadOnlyList<CatalogBundle> Bundles { get; }

    public IReadOnlyList<CatalogEntry> Assets { get; }

    /// <summary>Reads a catalogue; throws <see cref="FormatException"/> saying what is wrong with it.</summary>
    public static AssetCatalog Parse(ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray());
        }
        catch (JsonException e)
        {
            throw new FormatException($"the catalogue is not JSON ({e.Message})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the catalogue is not a JSON object");
            if (Json.OptionalText(root, "format") != Format) throw new FormatException($"the catalogue's format is not \"{Format}\"");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != Version)
                throw new FormatException($"the catalogue's version is not {Version}");

            // ToList reads the elements now, while the document is open, and lets the checks below
            // go through the result several times.
            var bundles = Json.Array(root, "bundles", "the catalogue").Select(ReadBundle).ToList();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var b in bundles)
                if (!names.Add(b.Name)) throw new FormatException($"the catalogue names the bundle \"{b.Name}\" twice");
            // Runs after all names are collected, so a bundle may depend on one listed later.
            // Cycles are not rejected here; BundlesFor copes with them.
            foreach (var b in bundles)
                foreach (var d in b.Dependencies)
                    if (!names.Contains(d)) throw new FormatException($"the bundle \"{b.Name}\" depends on \"{d}\", which the catalogue does not name");

            var assets = Json.Array(root, "assets", "the catalogue").Select(ReadAsset).ToList();
            foreach (var a in assets)
                if (!names.Contains(a.BundleName))
                    throw new FormatException($"the asset \"{a.Address}\" is in the bundle \"{a.BundleName}\", which the catalogue does not name");
            return new AssetCatalog(bundles, assets);
        }
    }

    public CatalogBundle? FindBundle(string name) => bundlesByName.GetValueOrDefault(name);

    /// <summary>The first asset of the type at the address, or null.</summary>
    public CatalogEntry? Find(string address, string typeName) =>
        byKey.TryGetValue(address, out var list) ? list.FirstOrDefault(a => a.Address == address && a.TypeName == typeName) : null;

    /// <summary>The assets of the type that one key selects (by address or by label), in catalogue order.</summary>
    public IReadOnlyList<CatalogEntry> Select(string key, string typeName) =>
        byKey.TryGetValue(key, out var list) ? list.Where(a => a.TypeName == typeName).ToList() : [];

    /// <summary>The assets of the type that the keys select, combined by <paramref name="mode"/>.</summary>
    public IReadOnlyList<CatalogEntry> Select(IReadOnlyList<string> keys, string typeName, MergeMode mode)
    {
        if (keys.Count == 0) return [];
        switch (mode)
        {
            case MergeMode.UseFirst:
                // Only the first key counts, even when it selects nothing and a later one would.
                return Select(keys[0], typeName);
            case MergeMode.Union:
                // Keeps the first sight of each entry: keys that select 1, 2 and 2, 3 give 1, 2,
                // 3. Entries are compared by reference, so two with the same content both stay.
                var seen = new HashSet<CatalogEntry>(ReferenceEqualityComparer.Instance);
                return keys.SelectMany(k => Select(k, typeName)).Where(seen.Add).ToList();
            case MergeMode.Intersection:
                // The order comes from the first key: if it selects 1, 2, 3 and the second selects
                // 3, 1, the result is 1, 3. With a single key this list is empty and the first
                // key's assets all pass.
                var rest = keys.Skip(1).Select(k => Select(k, typeName).ToHashSet(ReferenceEqualityComparer.Instance)).ToList();
                return Select(keys[0], typeName).Where(a => rest.All(r => r.Contains(a))).ToList();
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown merge mode");
        }
    }

    /// <summary>The bundles holding the assets, with everything they depend on, each once.</summary>
    public IReadOnlyList<CatalogBundle> BundlesFor(IEnumerable<CatalogEntry> assets)
    {
        // Each bundle comes before the dependencies it brings in, so the result is not in load
        // order. The stack takes the last dependency first: if A depends on B and C, the result is
        // A, C, B.
        var result = new List<CatalogBundle>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        foreach (var a in assets)
        {
            pending.Push(a.BundleName);
            while (pending.Count > 0)
            {
                var name = pending.Pop();
                // Ends cycles and skips bundles already reached through another asset or
                // dependency.
                if (!seen.Add(name)) continue;
                // Cannot miss for entries of this catalogue, as Parse checked their names; an
                // entry from another catalogue could throw KeyNotFoundException.
                var bundle = bundlesByName[name];
                result.Add(bundle);
                foreach (var d in bundle.Dependencies) pending.Push(d);
            }
        }
        return result;
    }

    private void Index(string key, CatalogEntry asset)
    {
        if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = new List<CatalogEntry>();
        list.Add(asset);
    }

    private static CatalogBundle ReadBundle(JsonElement e)
    {
        var name = Json.Text(e, "name", "a catalogue bundle");
        var location = Json.Text(e, "location", $"the bundle \"{name}\"");
        // Stays 0 when the catalogue gives no size, so 0 can also mean unknown.
        long size = 0;
        if (e.TryGetProperty("size", out var s) && (!s.TryGetInt64(out size) || size < 0))
            throw new FormatException($"the bundle \"{name}\" has a size that is not a whole number of bytes");
        var sha = Json.OptionalText(e, "sha256") ?? "";
        var dependencies = e.TryGetProperty("dependencies", out _) ? Json.Texts(e, "dependencies", $"the bundle \"{name}\"") : [];
        // The hash is put in lower case, so the catalogue may write its hex digits either way.
        return new CatalogBundle(name, location, size, sha.ToLowerInvariant(), dependencies);
    }

    private static CatalogEntry ReadAsset(JsonElement e)
    {
        var address = Json.Text(e, "address", "a catalogue asset");
        var what = $"the asset \"{address}\"";
        var labels = e.TryGetProperty("labels", out _) ? Json.Texts(e, "labels", what) : [];
        // Without a bundleAddress the asset has the same address inside its bundle as in the
        // catalogue.
        return new CatalogEntry(address, Json.Text(e, "type", what), labels, Json.Text(e, "bundle", what),
            Json.OptionalText(e, "bundleAddress") ?? address);
    }
}
