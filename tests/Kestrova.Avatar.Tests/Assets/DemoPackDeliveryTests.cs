/*
 * Loads the generated demo pack through the delivery service and compares the result with the
 * pack's own catalogue file, read straight from disk. Expected names therefore come from the
 * generated data and follow it when the pack changes. One test loads all item descriptions by
 * their type labels, the other loads sprites by a single label.
 */
using System.Text.Json;
using Kestrova.Cloud.Assets;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Assets;

/// <summary>The demo pack's real catalogue and bundles, loaded the way the customisation scene and its grids load them.</summary>
public class DemoPackDeliveryTests(DemoAssetCloudFixture cloud) : AssetDeliveryTest(cloud.App), IClassFixture<DemoAssetCloudFixture>
{
    /// <summary>
    /// The enum names double as catalogue labels, so a new equip type is included by itself;
    /// UnSupport is left out because no delivered item may have it.
    /// </summary>
    private static readonly string[] TypeLabels = Enum.GetNames<EquipType>().Where(n => n != nameof(EquipType.UnSupport)).ToArray();

    [Fact]
    public void Every_item_description_of_every_type_arrives_with_its_pictures()
    {
        AssetHandle<IList<EquipAssetSO>>? all = null;

        Service.LoadAssetsAsync<EquipAssetSO>(MergeMode.Union, (AssetHandle<IList<EquipAssetSO>> h) => all = h, TypeLabels);
        Until(() => all != null, "the preload of every item description");

        var catalogue = Catalogue();
        // An item may match more than one label, yet a union delivers it once, so it is counted
        // once here.
        var expected = catalogue.Where(a => a.Type == "EquipAssetSO" && a.Labels.Intersect(TypeLabels).Any()).Select(a => a.Address).Distinct();
        // Both sides are sorted, so this checks that the same items arrive and not in which order.
        Assert.Equal(expected.Order(), all!.Result!.Select(a => a.name).Order());
        Assert.All(all.Result!, a =>
        {
            Assert.NotEqual(EquipType.UnSupport, a.equipType);
            // An item may have no sprites of its own if it is made of pieces, as a suit can be.
            Assert.True(a.sprites.Any(s => s != null) || a.SuitEquipAssets.Count > 0, a.name + " has nothing to draw");
            Assert.All(a.sprites.Where(s => s != null), s => Assert.True(s.Texture.Width > 0 && s.Rect.Width <= s.Texture.Width));
        });
        // Makes sure the pack really contains a suit with pieces; the checks above would also pass
        // without one.
        Assert.Contains(all.Result!, a => a.equipType == EquipType.Suit && a.SuitEquipAssets.Count > 0);
    }

    [Fact]
    public void The_icons_of_a_type_and_the_tag_sprites_are_named_by_their_addresses()
    {
        AssetHandle<IList<Sprite>>? hair = null;
        AssetHandle<IList<Sprite>>? tags = null;

        Service.LoadAssetsAsync<Sprite>(MergeMode.Union, (AssetHandle<IList<Sprite>> h) => hair = h, "Hair");
        Service.LoadAssetsAsync<Sprite>(MergeMode.Union, (AssetHandle<IList<Sprite>> h) => tags = h, "EquipsTag");
        Until(() => hair != null && tags != null, "both loads");

        var catalogue = Catalogue();
        // Nothing is sorted here, so the sprites must also arrive in catalogue order.
        Assert.Equal(catalogue.Where(a => a.Type == "Sprite" && a.Labels.Contains("Hair")).Select(a => a.Address), hair!.Result!.Select(s => s.Name));
        Assert.Equal(catalogue.Where(a => a.Type == "Sprite" && a.Labels.Contains("EquipsTag")).Select(a => a.Address), tags!.Result!.Select(s => s.Name));
        // Two empty lists would compare as equal, so this makes sure there were tags to compare.
        Assert.NotEmpty(tags.Result!);
    }

    private List<(string Address, string Type, string[] Labels)> Catalogue()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(cloud.BlobsFolder, "assets", "catalog.json")));
        // ToArray and ToList read everything out before the method returns; a lazy query would
        // touch the JSON document after it has been disposed.
        return doc.RootElement.GetProperty("assets").EnumerateArray().Select(a => (
            a.GetProperty("address").GetString()!,
            a.GetProperty("type").GetString()!,
            a.GetProperty("labels").EnumerateArray().Select(l => l.GetString()!).ToArray())).ToList();
    }
}
