/*
 * Checks how a catalogue is parsed and queried. One test feeds Parse texts that break its rules
 * and expects a FormatException whose message names the fault; the other parses a sound catalogue
 * and follows it from labels to assets to the bundles that must be loaded.
 */
using System.Text;
using Kestrova.Cloud.Assets;

namespace Kestrova.Cloud.Tests.Assets;

public class AssetCatalogTests
{
    /// <summary>
    /// Holds the two header fields without braces, so each case opens the object itself and can go
    /// straight to the part it breaks.
    /// </summary>
    private const string Head = """ "format": "kestrova-asset-catalog", "version": 1 """;

    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{", "not JSON")]
    [InlineData("""{ "format": "other", "version": 1, "bundles": [], "assets": [] }""", "format is not \"kestrova-asset-catalog\"")]
    [InlineData("""{ "format": "kestrova-asset-catalog", "version": 2, "bundles": [], "assets": [] }""", "version is not 1")]
    [InlineData("{" + Head + """, "assets": [] }""", "no \"bundles\" list")]
    [InlineData("{" + Head + """, "bundles": [{ "name": "a", "location": "gs://b/a.zip" }, { "name": "a", "location": "gs://b/a.zip" }], "assets": [] }""", "names the bundle \"a\" twice")]
    [InlineData("{" + Head + """, "bundles": [{ "name": "a", "location": "gs://b/a.zip", "dependencies": ["z"] }], "assets": [] }""", "depends on \"z\"")]
    [InlineData("{" + Head + """, "bundles": [{ "name": "a", "location": "gs://b/a.zip", "size": -3 }], "assets": [] }""", "size that is not a whole number")]
    [InlineData("{" + Head + """, "bundles": [], "assets": [{ "address": "x", "type": "Sprite", "bundle": "nope" }] }""", "in the bundle \"nope\"")]
    [InlineData("{" + Head + """, "bundles": [], "assets": [{ "type": "Sprite", "bundle": "a" }] }""", "no \"address\" text")]
    public void A_bad_catalogue_is_refused_with_what_is_wrong(string json, string expected)
    {
        // Where a text has two faults, the order of the checks decides the message. The last case
        // lacks an address and also names a bundle that is not listed, and the address is
        // reported.
        var e = Assert.Throws<FormatException>(() => AssetCatalog.Parse(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Dependencies_are_brought_along_once_and_aliases_point_into_their_bundle()
    {
        var catalog = AssetCatalog.Parse(Encoding.UTF8.GetBytes("{" + Head + """
            , "bundles": [
                { "name": "base", "location": "gs://b/base.zip" },
                { "name": "hair", "location": "gs://b/hair.zip", "dependencies": ["base"] },
                { "name": "eyes", "location": "gs://b/eyes.zip", "dependencies": ["base"] }],
              "assets": [
                { "address": "HR1", "type": "Sprite", "labels": ["Hair"], "bundle": "hair" },
                { "address": "HRb1", "type": "Sprite", "labels": ["Hair"], "bundle": "hair", "bundleAddress": "HR1" },
                { "address": "EY1", "type": "Sprite", "labels": ["Eyes"], "bundle": "eyes" }] }
            """));

        // No asset carries both labels, so the union is what yields all three: HR1, HRb1 and EY1.
        var selected = catalog.Select(["Hair", "Eyes"], "Sprite", MergeMode.Union);

        // The order follows the selection, not the catalogue: hair, then the base it depends on,
        // then eyes. Hair holds two selected assets and base is needed twice, yet both appear
        // once.
        Assert.Equal(["hair", "base", "eyes"], catalog.BundlesFor(selected).Select(b => b.Name));
        Assert.Equal("HR1", catalog.Find("HRb1", "Sprite")!.BundleAddress);
        // The type is part of the lookup: a known address asked for under another type gives null
        // instead of the sprite.
        Assert.Null(catalog.Find("HRb1", "EquipAssetSO"));
    }
}
