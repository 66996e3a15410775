/*
 * Packs built content into bundles and publishes them to a folder with a catalogue describing
 * them. Bundles groups the sprites and equip assets in memory and touches no files. Write then
 * saves each bundle as a zip, records its size and hash, lists the assets, and finishes with the
 * catalogue and a separate hash of it. The order matters, since the catalogue's contents depend on
 * the bundle bytes and the last file on the catalogue's bytes.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Content.Bundles;

/// <summary>
/// Writes the remote asset store into a blob folder: one bundle per equip type (suits carry their
/// pieces), a bundle of tag sprites, a bundle of the avatar's base assets, and the catalogue that
/// names them by "gs://" location, size and hash.
/// </summary>
public static class AssetCatalogWriter
{
    /// <summary>
    /// Returns one bundle per equip type that has entries, in EquipTypes.All order, followed by the
    /// tag bundle and the avatar bundle, which are added without an emptiness check.
    /// </summary>
    public static IReadOnlyList<BundleBuilder> Bundles(ContentBuild build, SKBitmap atlasPage)
    {
        var bundles = new List<BundleBuilder>();
        foreach (var type in EquipTypes.All)
        {
            var entries = build.Entries.Where(e => e.Type == type).ToList();
            if (entries.Count == 0) continue;
            // The type name becomes part of the bundle and zip names, so Tshirt gives
            // equips-tshirt. Renaming the enum member would rename the published file.
            var bundle = new BundleBuilder($"equips-{type.ToString().ToLowerInvariant()}");
            foreach (var entry in entries)
            {
                var asset = build.Assets[entry.Code];
                // A suit's pieces go into the suit's own bundle but carry their own equip type, so
                // a trousers piece is filed there under Trousers. They are added before the suit
                // itself.
                foreach (var piece in asset.SuitEquipAssets)
                {
                    bundle.AddSprite(piece.Name, piece.VisualSprite!, piece.EquipType.ToString());
                    bundle.AddEquipAsset(piece, piece.EquipType.ToString());
                }
                bundle.AddSprite(entry.Code, asset.VisualSprite!, type.ToString());
                bundle.AddEquipAsset(asset, type.ToString());
            }
            bundles.Add(bundle);
        }

        var tags = new BundleBuilder("equips-tags");
        foreach (var (code, sprite) in build.Badges) tags.AddSprite(code, sprite, BundleFormat.EquipsTag);
        bundles.Add(tags);

        var avatar = new BundleBuilder("avatar-base");
        foreach (var (name, body) in build.Bodies) avatar.AddEquipAsset(body, BundleFormat.AvatarBaseLabel);
        avatar.AddSprite(build.Empty.Id, build.Empty, BundleFormat.AvatarBaseLabel);
        avatar.AddTexture("avatar-atlas", atlasPage, BundleFormat.AvatarBaseLabel);
        bundles.Add(avatar);
        return bundles;
    }

    /// <summary>Writes the bundles and the catalogue under <paramref name="blobDir"/>; <paramref name="extraAssets"/> lets a pack alias shared
    /// pictures.</summary>
    public static JsonObject Write(string blobDir, string bucket, IReadOnlyList<BundleBuilder> bundles, IEnumerable<CatalogAsset>? extraAssets = null)
    {
        var bundleList = new JsonArray();
        var assetList = new JsonArray();
        foreach (var bundle in bundles)
        {
            // The bytes are produced once and used for the file, the size and the hash, so all
            // three describe the same content.
            var bytes = bundle.Write();
            var path = $"{BundleFormat.BundleFolder}/{bundle.Name}.zip";
            PackFiles.WriteBytes(Path.Combine(blobDir, path), bytes);
            bundleList.Add(new JsonObject
            {
                ["name"] = bundle.Name,
                ["location"] = $"gs://{bucket}/{path}",
                ["size"] = bytes.Length,
                ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(bytes)),
                ["dependencies"] = new JsonArray(bundle.Dependencies.Select(d => (JsonNode)d).ToArray()),
            });
        }
        // Extra assets follow the bundles' own entries and are written as given, with no check
        // that the bundle they name is in the list. A null argument adds nothing.
        foreach (var asset in bundles.SelectMany(b => b.Catalog).Concat(extraAssets ?? []))
        {
            var node = new JsonObject
            {
                ["address"] = asset.Address,
                ["type"] = asset.Type,
                ["labels"] = new JsonArray(asset.Labels.Select(l => (JsonNode)l).ToArray()),
                ["bundle"] = asset.Bundle,
            };
            // The key is left out when there is no bundle address, so readers must expect it to be
            // missing rather than null.
            if (asset.BundleAddress is not null) node["bundleAddress"] = asset.BundleAddress;
            assetList.Add(node);
        }
        var catalog = new JsonObject
        {
            ["format"] = BundleFormat.CatalogFormat,
            ["version"] = BundleFormat.Version,
            ["bundles"] = bundleList,
            ["assets"] = assetList,
        };
        // Serialised once, because the hash has to cover the exact bytes written to the catalogue
        // file.
        var catalogBytes = PackFiles.Json(catalog);
        PackFiles.WriteBytes(Path.Combine(blobDir, BundleFormat.CatalogPath), catalogBytes);
        // Written last, as 64 lowercase hex characters in ASCII with no line break. If an earlier
        // write throws, this file is not updated, though files already written stay in place.
        PackFiles.WriteBytes(Path.Combine(blobDir, BundleFormat.CatalogHashPath),
            System.Text.Encoding.ASCII.GetBytes(Convert.ToHexStringLower(SHA256.HashData(catalogBytes))));
        return catalog;
    }
}
