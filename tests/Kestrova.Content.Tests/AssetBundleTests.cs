/*
 * Checks that the generated content pack agrees with itself: equipment documents, the asset
 * catalogue, the zipped bundles and the code's own slot and badge tables. The pack comes from a
 * class fixture, so the tests read one shared output and must not change it. The usual path runs
 * from a catalogue entry to its bundle's name, then to the manifest inside that zip, and from
 * there to sprites looked up by id.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Kestrova.Content.Catalogue;
using Kestrova.Content.Rig;

namespace Kestrova.Content.Tests;

public sealed class AssetBundleTests(GeneratedPack pack) : IClassFixture<GeneratedPack>
{
    /// <summary>
    /// The file is read and parsed again at each access, so keep the result in a local when
    /// looping.
    /// </summary>
    private JsonElement Catalog => JsonDocument.Parse(System.IO.File.ReadAllText(pack.File("blobs/assets/catalog.json"))).RootElement;

    private Dictionary<string, JsonElement> Manifests() => Catalog.GetProperty("bundles").EnumerateArray().ToDictionary(
        b => b.GetProperty("name").GetString()!,
        b =>
        {
            using var zip = ZipFile.OpenRead(pack.File("blobs/" + b.GetProperty("location").GetString()!.Split('/', 4)[3]));
            using var s = zip.GetEntry("manifest.json")!.Open();
            // Clone detaches the element from its parsed document, so it can outlive this lambda.
            return JsonDocument.Parse(s).RootElement.Clone();
        });

    [Fact]
    public void Every_catalogue_item_has_an_icon_and_an_asset_object_whose_sprites_match_its_type_slots()
    {
        var equips = JsonDocument.Parse(System.IO.File.ReadAllText(pack.File("documents/equips.json"))).RootElement.EnumerateArray().ToList();
        var manifests = Manifests();
        var assets = Catalog.GetProperty("assets").EnumerateArray().ToList();
        Assert.True(equips.Count >= 150);
        foreach (var doc in equips)
        {
            var fields = doc.GetProperty("fields");
            var code = fields.GetProperty("item_code").GetProperty("stringValue").GetString()!;
            var type = Enum.Parse<EquipType>(fields.GetProperty("type").GetProperty("stringValue").GetString()!);
            // An item's code is the address of both its icon and its asset object, so the type is
            // needed to tell them apart. Single fails on a missing entry and on a duplicate.
            var icon = assets.Single(a => a.GetProperty("address").GetString() == code && a.GetProperty("type").GetString() == "Sprite");
            Assert.Contains(type.ToString(), icon.GetProperty("labels").EnumerateArray().Select(l => l.GetString()));
            var entry = assets.Single(a => a.GetProperty("address").GetString() == code && a.GetProperty("type").GetString() == "EquipAssetSO");
            var manifest = manifests[entry.GetProperty("bundle").GetString()!];
            var so = manifest.GetProperty("assets").EnumerateArray()
                .Single(a => a.GetProperty("address").GetString() == code && a.GetProperty("type").GetString() == "EquipAssetSO");
            Assert.Equal(type.ToString(), so.GetProperty("equipType").GetString());
            Assert.Equal(code, so.GetProperty("name").GetString());
            var slots = EquipHooks.For(type).SlotsToEquip;
            var sprites = so.GetProperty("sprites").EnumerateArray().ToList();
            // Sprites are matched to slots by position, so the counts must be equal before the
            // loop may index both lists.
            Assert.Equal(slots.Count, sprites.Count);
            var spriteTable = manifest.GetProperty("sprites").EnumerateArray().ToDictionary(s => s.GetProperty("id").GetString()!);
            // A null sprite holds the place of a slot without a picture. It is skipped here, but
            // removing it from the list would shift later sprites to the wrong slots.
            for (var i = 0; i < slots.Count; i++)
                if (sprites[i].ValueKind != JsonValueKind.Null)
                    Assert.Equal(slots[i], spriteTable[sprites[i].GetString()!].GetProperty("slot").GetString());
            // A suit may have only null sprites, as it refers to other equipment assets instead.
            // Any other type needs at least one picture of its own.
            if (type == EquipType.Suit) Assert.NotEmpty(so.GetProperty("suitEquipAssets").EnumerateArray());
            else Assert.Contains(sprites, s => s.ValueKind != JsonValueKind.Null);
            Assert.True(spriteTable.ContainsKey(so.GetProperty("visualSprite").GetString()!));
        }
    }

    [Fact]
    public void Bundles_match_their_catalogue_size_and_hash_and_tags_carry_the_tag_label()
    {
        foreach (var b in Catalog.GetProperty("bundles").EnumerateArray())
        {
            var bytes = System.IO.File.ReadAllBytes(pack.File("blobs/" + b.GetProperty("location").GetString()!.Split('/', 4)[3]));
            Assert.StartsWith("gs://kestrova-demo.appspot.com/assets/bundles/", b.GetProperty("location").GetString());
            Assert.Equal(b.GetProperty("size").GetInt64(), bytes.Length);
            // Size and hash are computed from the file as written, so a bundle rebuilt without its
            // catalogue entry fails here.
            Assert.Equal(b.GetProperty("sha256").GetString(), Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
        var tags = Catalog.GetProperty("assets").EnumerateArray()
            .Where(a => a.GetProperty("labels").EnumerateArray().Any(l => l.GetString() == "EquipsTag"))
            .Select(a => a.GetProperty("address").GetString()!).ToHashSet();
        // Comparing sets catches both a badge without a labelled asset and a labelled asset that
        // is no badge, while order is ignored.
        Assert.Equal(BadgeCatalogue.All.Select(b => b.Code).ToHashSet(), tags);
    }

    [Fact]
    public void Body_variants_name_their_sprites_after_the_body_slots()
    {
        var manifest = Manifests()["avatar-base"];
        var sprites = manifest.GetProperty("sprites").EnumerateArray().ToDictionary(s => s.GetProperty("id").GetString()!);
        foreach (var body in new[] { "nude", "nude_underwear", "special00", "special01" })
        {
            var so = manifest.GetProperty("assets").EnumerateArray().Single(a => a.GetProperty("address").GetString() == body);
            var names = so.GetProperty("sprites").EnumerateArray().Select(s => sprites[s.GetString()!].GetProperty("name").GetString()!).ToList();
            // The comparison is ordered: the sprite ids, resolved to names through the manifest's
            // table, must follow the rig's slot order exactly.
            Assert.Equal(AvatarRig.BodySlots, names);
        }
    }
}
