/*
 * Opens each zip in the assets/bundles folder and turns its manifest into two lookups, sprites by
 * address and asset objects by name. Load works in three passes: it reads the zips and sets the
 * asset objects aside, then builds those objects, then links suits to their parts by name. The
 * split lets a suit name a part that comes later or sits in another bundle. Sprite and Asset
 * answer from the finished lookups and throw on an unknown key.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>
/// Reads the pack's bundles (zips of PNGs with a manifest) into sprites and asset objects, as the remote
/// asset system hands them to the module. Each texture is named after its sprite id, so a test can tell
/// which picture a slot shows.
/// </summary>
public sealed class DemoBundles
{
    /// <summary>
    /// Keyed by the address in the manifest, not by sprite id. A picture that no "Sprite" entry
    /// publishes can still be reached through the asset objects of its own bundle.
    /// </summary>
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EquipAssetSO> assets = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, EquipAssetSO> Assets => assets;

    public Sprite Sprite(string address) => sprites.TryGetValue(address, out var s) ? s : throw new KeyNotFoundException($"no sprite '{address}' in the pack");

    public EquipAssetSO Asset(string name) => assets.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"no asset object '{name}' in the pack");

    public static DemoBundles Load(string blobsDir)
    {
        var bundles = new DemoBundles();
        // Each element travels with its own bundle's id table, because sprite ids are resolved
        // within the zip that declares them and two zips may use the same id.
        var pending = new List<(JsonElement Asset, Dictionary<string, Sprite> ById)>();
        // Sorting fixes the load order whatever the file system returns. It matters for
        // duplicates: a repeated address or name overwrites the earlier one, so the later file
        // wins.
        foreach (var file in Directory.GetFiles(Path.Combine(blobsDir, "assets", "bundles"), "*.zip").Order(StringComparer.Ordinal))
        {
            using var zip = ZipFile.OpenRead(file);
            using var manifest = JsonDocument.Parse(Read(zip, "manifest.json"));
            var byId = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var s in manifest.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var id = s.GetProperty("id").GetString()!;
                var texture = TextureImages.LoadTexture(Read(zip, s.GetProperty("image").GetString()!), id);
                var rect = s.GetProperty("rect");
                var pivot = s.GetProperty("pivot");
                byId[id] = new Sprite(texture,
                    new Rect(rect.GetProperty("x").GetSingle(), rect.GetProperty("y").GetSingle(), rect.GetProperty("width").GetSingle(),
                        rect.GetProperty("height").GetSingle()),
                    new Vector2(pivot.GetProperty("x").GetSingle(), pivot.GetProperty("y").GetSingle()),
                    s.GetProperty("name").GetString()!, s.GetProperty("pixelsPerUnit").GetSingle());
            }
            foreach (var a in manifest.RootElement.GetProperty("assets").EnumerateArray())
            {
                switch (a.GetProperty("type").GetString())
                {
                    case "Sprite":
                        bundles.sprites[a.GetProperty("address").GetString()!] = byId[a.GetProperty("sprite").GetString()!];
                        break;
                    case "EquipAssetSO":
                        // The clone outlives the manifest document, which is disposed at the end
                        // of this iteration; reading the original element in the later passes
                        // would throw.
                        pending.Add((a.Clone(), byId));
                        break;
                }
            }
        }
        foreach (var (a, byId) in pending)
        {
            // A null in the sprite list stays in the list as null, so the following sprites keep
            // their positions. An id that the bundle does not declare throws instead.
            var asset = new EquipAssetSO
            {
                name = a.GetProperty("name").GetString()!,
                equipType = Enum.Parse<EquipType>(a.GetProperty("equipType").GetString()!),
                visualSprite = a.GetProperty("visualSprite").GetString() is { } icon ? byId[icon] : null,
                sprites = a.GetProperty("sprites").EnumerateArray().Select(s => s.GetString() is { } id ? byId[id] : null!).ToList(),
                skinType = a.GetProperty("skinType").GetString() ?? "",
            };
            bundles.assets[asset.name] = asset;
        }
        // Runs after the asset lookup is full, so the order of parts and suits does not matter; a
        // part that exists in no bundle throws.
        foreach (var (a, _) in pending)
            bundles.assets[a.GetProperty("name").GetString()!].SuitEquipAssets =
                a.GetProperty("suitEquipAssets").EnumerateArray().Select(p => bundles.Asset(p.GetString()!)).ToList();
        return bundles;
    }

    private static byte[] Read(ZipArchive zip, string entryName)
    {
        var entry = zip.GetEntry(entryName) ?? throw new InvalidDataException($"bundle entry '{entryName}' is missing");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
