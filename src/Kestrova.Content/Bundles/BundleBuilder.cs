/*
 * Gathers pictures and asset descriptions in memory, then packs them into one zip. Each Add method
 * records an asset for the manifest and a matching line for the outer catalogue, so the two lists
 * grow together. Sprites pass through Picture, which keeps one copy per id, and assets refer to
 * them by that id. Write encodes the PNGs, builds the manifest and returns the bytes without
 * touching the disk.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Content.Bundles;

/// <summary>One catalogue line: an asset's address, type, labels and the bundle holding it.</summary>
public sealed record CatalogAsset(string Address, string Type, IReadOnlyList<string> Labels, string Bundle, string? BundleAddress = null);

/// <summary>
/// Collects sprites, textures and asset objects for one bundle and writes it as a zip of PNGs and
/// a manifest. Pictures are stored once per id even when several assets use them.
/// </summary>
public sealed class BundleBuilder(string name)
{
    private readonly List<(string Id, string Name, SKBitmap Image, string? Slot)> sprites = new();
    /// <summary>
    /// Guards the sprites list against repeats. Ordinal comparison keeps ids that differ only in
    /// case apart.
    /// </summary>
    private readonly HashSet<string> spriteIds = new(StringComparer.Ordinal);
    private readonly List<JsonObject> assets = new();
    private readonly List<CatalogAsset> catalog = new();
    private readonly List<(string Id, SKBitmap Image)> textures = new();

    public string Name { get; } = name;
    public IReadOnlyList<CatalogAsset> Catalog => catalog;
    /// <summary>
    /// Sorted ordinally, so the catalogue lists dependencies in the same order however they were
    /// added.
    /// </summary>
    public ISet<string> Dependencies { get; } = new SortedSet<string>(StringComparer.Ordinal);

    /// <summary>
    /// The address is what the catalogue offers and the sprite id is what the manifest points at;
    /// they may differ, so several addresses can share one stored picture.
    /// </summary>
    public void AddSprite(string address, SpriteImage sprite, params string[] labels)
    {
        Picture(sprite);
        assets.Add(new JsonObject { ["address"] = address, ["type"] = BundleFormat.Sprite, ["sprite"] = sprite.Id });
        catalog.Add(new CatalogAsset(address, BundleFormat.Sprite, labels, Name));
    }

    public void AddTexture(string address, SKBitmap image, params string[] labels)
    {
        // The address doubles as the texture's id and so becomes its file name, as in
        // textures/avatar-atlas.png.
        textures.Add((address, image));
        assets.Add(new JsonObject { ["address"] = address, ["type"] = BundleFormat.Texture2D, ["texture"] = address });
        catalog.Add(new CatalogAsset(address, BundleFormat.Texture2D, labels, Name));
    }

    public void AddEquipAsset(EquipAsset asset, params string[] labels)
    {
        if (asset.VisualSprite is not null) Picture(asset.VisualSprite);
        foreach (var s in asset.Sprites) if (s is not null) Picture(s);
        var sprites = new JsonArray();
        // Empty slots stay in the list as null because position carries the slot order: three
        // slots with the middle one unpainted give [id, null, id]. Dropping the null would shift
        // later sprites into the wrong slot.
        foreach (var s in asset.Sprites) sprites.Add(s is null ? null : JsonValue.Create(s.Id));
        var pieces = new JsonArray();
        // Only the names of the pieces are recorded. The piece assets themselves need their own
        // AddEquipAsset calls, which AssetCatalogWriter.Bundles makes before adding the suit.
        foreach (var p in asset.SuitEquipAssets) pieces.Add(p.Name);
        assets.Add(new JsonObject
        {
            ["address"] = asset.Name,
            ["type"] = BundleFormat.EquipAssetSO,
            ["name"] = asset.Name,
            ["equipType"] = asset.EquipType.ToString(),
            ["visualSprite"] = asset.VisualSprite?.Id,
            ["sprites"] = sprites,
            ["suitEquipAssets"] = pieces,
            ["skinType"] = asset.SkinType,
        });
        catalog.Add(new CatalogAsset(asset.Name, BundleFormat.EquipAssetSO, labels, Name));
    }

    public byte[] Write()
    {
        using var stream = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must close before
        // ToArray reads the stream; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            var spriteList = new JsonArray();
            foreach (var (id, spriteName, image, slot) in sprites)
            {
                // An id may contain a slash: "code/slot" becomes images/code/slot.png, a nested
                // path in the zip.
                var file = $"images/{id}.png";
                Entry(zip, file, PackFiles.Png(image));
                var node = new JsonObject
                {
                    ["id"] = id,
                    ["name"] = spriteName,
                    ["image"] = file,
                    ["rect"] = new JsonObject { ["x"] = 0, ["y"] = 0, ["width"] = image.Width, ["height"] = image.Height },
                    ["pivot"] = new JsonObject { ["x"] = 0.5, ["y"] = 0.5 },
                    ["pixelsPerUnit"] = BundleFormat.PixelsPerUnit,
                };
                // The slot key appears only on pictures that belong to a slot.
                if (slot is not null) node["slot"] = slot;
                spriteList.Add(node);
            }
            var textureList = new JsonArray();
            foreach (var (id, image) in textures)
            {
                var file = $"textures/{id}.png";
                Entry(zip, file, PackFiles.Png(image));
                textureList.Add(new JsonObject { ["id"] = id, ["image"] = file, ["width"] = image.Width, ["height"] = image.Height });
            }
            // The asset nodes are cloned because a JsonNode can have only one parent. Without the
            // clone, a second call to Write would throw.
            var manifest = new JsonObject
            {
                ["format"] = BundleFormat.BundleManifestFormat,
                ["version"] = BundleFormat.Version,
                ["name"] = Name,
                ["sprites"] = spriteList,
                ["textures"] = textureList,
                ["assets"] = new JsonArray(assets.Select(a => (JsonNode)a.DeepClone()).ToArray()),
            };
            Entry(zip, BundleFormat.ManifestEntry, PackFiles.Json(manifest));
        }
        return stream.ToArray();
    }

    private void Picture(SpriteImage sprite)
    {
        // Add returns false for a known id, so the first picture under an id is kept and later
        // ones are ignored without comparing pixels.
        if (spriteIds.Add(sprite.Id)) sprites.Add((sprite.Id, sprite.Name, sprite.Bitmap, sprite.Slot));
    }

    private static void Entry(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // A new entry would otherwise carry the current time and change the bundle's hash on every
        // run. It must be set before Open, since an archive in Create mode refuses the change once
        // writing has begun.
        entry.LastWriteTime = BundleFormat.EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
