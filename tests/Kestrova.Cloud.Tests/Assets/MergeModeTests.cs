/*
 * Checks how a list of keys, each an address or a label, is turned into an ordered set of assets
 * under each merge mode, and that the asked type narrows the result. The theory compares the
 * returned list and the per-item callback with the same expected names, so order and duplicates
 * count as well as membership.
 */
using Kestrova.Cloud.Assets;

namespace Kestrova.Cloud.Tests.Assets;

[Collection(AssetCloudCollection.Name)]
public class MergeModeTests(AssetCloudFixture cloud)
{
    // In the test pack HR1 carries "Hair" and "Red", HR2 only "Hair", EY1 "Eyes" and "Red".
    [Theory]
    [InlineData(MergeMode.Union, new[] { "Hair", "Red" }, new[] { "HR1", "HR2", "EY1" })]
    [InlineData(MergeMode.Union, new[] { "Red", "Hair" }, new[] { "HR1", "EY1", "HR2" })]
    [InlineData(MergeMode.Intersection, new[] { "Hair", "Red" }, new[] { "HR1" })]
    [InlineData(MergeMode.Intersection, new[] { "Hair", "Eyes" }, new string[0])]
    [InlineData(MergeMode.UseFirst, new[] { "Red", "Hair" }, new[] { "HR1", "EY1" })]
    [InlineData(MergeMode.UseFirst, new[] { "Nothing", "Hair" }, new string[0])]
    [InlineData(MergeMode.Union, new[] { "HR2", "EquipsTag" }, new[] { "HR2", "BG1" })]
    [InlineData(MergeMode.Union, new[] { "Nothing" }, new string[0])]
    public async Task Keys_select_by_address_or_label_and_combine_by_mode(MergeMode mode, string[] keys, string[] expected)
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);
        var each = new List<string>();

        // For Union of Red and Hair, Red gives HR1 and EY1, then Hair adds only HR2 because HR1 is
        // already in. UseFirst takes the first key even if it matches nothing, so Nothing then
        // Hair stays empty. An empty result is a success, not a failed load.
        var handle = system.LoadAssetsAsync<TestPicture>(keys, p => each.Add(p.Name), mode);
        var pictures = await handle.Task;

        Assert.Equal(expected, pictures.Select(p => p.Name));
        Assert.Equal(expected, each);
    }

    [Fact]
    public async Task A_label_selects_only_assets_of_the_asked_type()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        // The label Hair is on the sprites HR1 and HR2 and on the item HR1; asking for TestItem
        // must leave both sprites out.
        var items = await system.LoadAssetsAsync<TestItem>("Hair", null).Task;

        Assert.Equal(["HR1"], items.Select(i => i.Name));
    }
}
