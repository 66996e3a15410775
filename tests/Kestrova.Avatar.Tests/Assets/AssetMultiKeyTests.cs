/*
 * Covers loads that select assets by several labels or addresses at once. The keys, each followed
 * by an underscore, and the type name form the cache key, and the merge mode decides how the keys'
 * matches combine. There are two callback forms, one receiving the handle of the whole list and
 * one called per asset; both use the same kind of cache entry. When a bundle in the list cannot be
 * downloaded, the whole entry is dropped and neither form calls back.
 */
using Kestrova.Cloud.Assets;
using Kestrova.Engine.Rendering;

namespace Kestrova.Avatar.Tests.Assets;

public class AssetMultiKeyTests(AssetCloudFixture cloud) : AssetDeliveryTest(cloud.App), IClassFixture<AssetCloudFixture>
{
    [Theory]
    [InlineData(new[] { "Hair" }, "Hair_Sprite")]
    [InlineData(new[] { "Hair", "Eyes" }, "Hair_Eyes_Sprite")]
    [InlineData(new[] { "Eyes", "Hair", "EquipsTag" }, "Eyes_Hair_EquipsTag_Sprite")]
    public void Every_key_is_followed_by_an_underscore_before_the_type_name(string[] keys, string expectedKey)
    {
        AssetHandle<IList<Sprite>>? list = null;

        Service.LoadAssetsAsync<Sprite>(MergeMode.Union, (AssetHandle<IList<Sprite>> h) => list = h, keys);
        Until(() => list != null, "the callback");

        Assert.Equal([expectedKey], Cache.Keys);
        // The entry is found by the same keys in the same order, since the order is part of its
        // name: Eyes, Hair, EquipsTag gives "Eyes_Hair_EquipsTag_Sprite".
        Service.Release<Sprite>(keys);
        Assert.Empty(Cache);
        Assert.False(list!.IsValid);
    }

    /// <summary>
    /// Union of Hair and Eyes gives both hair items and the eyes. Intersecting the Hair label with
    /// one hair address leaves that item, and Hair with Eyes leaves nothing, which still counts as
    /// success. UseFirst stops at Eyes, so no hair is delivered.
    /// </summary>
    [Theory]
    [InlineData(MergeMode.Union, new[] { "Hair", "Eyes" }, new[] { AssetPack.Hair, AssetPack.OtherHair, AssetPack.Eyes })]
    [InlineData(MergeMode.Intersection, new[] { "Hair", AssetPack.Hair }, new[] { AssetPack.Hair })]
    [InlineData(MergeMode.Intersection, new[] { "Hair", "Eyes" }, new string[0])]
    [InlineData(MergeMode.UseFirst, new[] { "Eyes", "Hair" }, new[] { AssetPack.Eyes })]
    public void The_per_asset_form_hands_over_each_asset_the_keys_select(MergeMode mode, string[] keys, string[] expected)
    {
        var each = new List<string>();

        Service.LoadAssetsAsync<Sprite>(mode, (Sprite s) => each.Add(s.Name), keys);
        // Rebuilds the cache key by hand: Eyes and Hair become "Eyes_" and "Hair_", then "Sprite"
        // is appended.
        var handle = Cache[string.Concat(keys.Select(k => k + "_")) + "Sprite"].handle;
        Until(() => handle.IsDone, "the load");

        Assert.Equal(expected, each);
        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
    }

    [Fact]
    public void A_second_per_asset_load_of_a_finished_list_replays_its_assets_at_once()
    {
        var first = new List<Sprite>();
        Service.LoadAssetsAsync<Sprite>(MergeMode.Union, (Sprite s) => first.Add(s), "Hair");
        Until(() => Cache["Hair_Sprite"].handle.IsDone, "the load");

        var second = new List<Sprite>();
        Service.LoadAssetsAsync<Sprite>(MergeMode.Union, (Sprite s) => second.Add(s), "Hair");

        // No frame was stepped since the second load, so its list can only have been filled during
        // the call, in the same order as the first.
        Assert.Equal(first, second);
        Assert.Equal(2, Cache["Hair_Sprite"].count);
    }

    [Fact]
    public void A_list_with_a_missing_bundle_is_dropped_with_a_warning_and_its_callback_never_runs()
    {
        var called = false;

        Service.LoadAssetsAsync<Sprite>(MergeMode.Union, (AssetHandle<IList<Sprite>> _) => called = true, "Eyes", AssetPack.MissingLabel);
        var handle = Cache["Eyes_Missing_Sprite"].handle;
        Until(() => handle.IsDone, "the load");

        Assert.False(called);
        Assert.Empty(Cache);
        // The whole-list form logs this failure as a warning, while the per-asset form in the next
        // test logs an error with the download text.
        Assert.True(LogSink.Contains("Asset Load Failed Eyes_Missing_Sprite", Kestrova.Engine.LogLevel.Warning));
        // The eyes bundle does exist in storage, so an empty list shows that the half that could
        // be loaded is not kept either.
        Assert.Empty(Assets.LoadedBundleNames);
    }

    [Fact]
    public void A_per_asset_list_with_a_download_error_is_logged_and_dropped()
    {
        var each = new List<Sprite>();

        Service.LoadAssetsAsync<Sprite>(MergeMode.Union, (Sprite s) => each.Add(s), AssetPack.MissingLabel);
        var handle = Cache["Missing_Sprite"].handle;
        Until(() => handle.IsDone, "the load");

        Assert.Empty(each);
        Assert.Empty(Cache);
        Assert.True(LogSink.Contains("Asset Load Failed Missing_Sprite: Could not download the bundle \"equips-missing\"", Kestrova.Engine.LogLevel.Error));
    }
}
