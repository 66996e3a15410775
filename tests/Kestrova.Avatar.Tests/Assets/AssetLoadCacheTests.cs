/*
 * Exercises the delivery service's cache of single-asset loads against the small pack in the
 * fixture's bucket. An entry is keyed by address, underscore and type name, and holds one shared
 * handle with a count that each load raises and each release lowers. When the count reaches zero
 * the entry goes, the handle turns invalid and bundles nobody else uses are unloaded. Loads finish
 * only while frames are stepped, so each test starts its loads, waits with Until and then inspects
 * Cache and Assets.
 */
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Assets;

public class AssetLoadCacheTests(AssetCloudFixture cloud) : AssetDeliveryTest(cloud.App), IClassFixture<AssetCloudFixture>
{
    [Fact]
    public void A_load_delivers_the_picture_on_the_main_thread_and_is_cached_under_its_address_and_type()
    {
        AssetHandle<Sprite>? delivered = null;
        var onMainThread = false;

        Service.LoadAssetAsync<Sprite>(AssetPack.Hair, h =>
        {
            delivered = h;
            onMainThread = ThreadGuard.IsMainThread;
        });
        Until(() => delivered != null, "the callback never came");

        Assert.True(onMainThread);
        Assert.Equal(AsyncOperationStatus.Succeeded, delivered!.Status);
        var sprite = delivered.Result!;
        Assert.Equal(AssetPack.Hair, sprite.Name);
        Assert.Equal((10, 8), (sprite.Texture.Width, sprite.Texture.Height));
        var pixel = sprite.Texture.GetPixel(5, 4);
        // The last argument is the number of decimals compared: 180 / 255 is about 0.706, so both
        // sides must round to 0.71.
        Assert.Equal(AssetPack.HairColour.Red / 255f, pixel.R, 2);
        var entry = Assert.Single(Cache);
        Assert.Equal(AssetPack.Hair + "_Sprite", entry.Key);
        Assert.Same(delivered, entry.Value.handle);
        Assert.Equal(1, entry.Value.count);
        Assert.Equal("", Service.GetDownloadError(delivered));
    }

    [Fact]
    public void Two_loads_of_one_address_share_a_handle_and_need_two_releases()
    {
        var handles = new List<AssetHandle<Sprite>>();

        Service.LoadAssetAsync<Sprite>(AssetPack.Eyes, handles.Add);
        // The second load starts before any frame is stepped, so it joins the first while that is
        // still running.
        Service.LoadAssetAsync<Sprite>(AssetPack.Eyes, handles.Add);
        Until(() => handles.Count == 2, "both callbacks");

        Assert.Same(handles[0], handles[1]);
        Assert.Equal(2, Cache[AssetPack.Eyes + "_Sprite"].count);
        Service.Release<Sprite>(AssetPack.Eyes);
        // One release takes the count from 2 to 1, so the handle and the bundle must survive it.
        Assert.Equal(1, Cache[AssetPack.Eyes + "_Sprite"].count);
        Assert.True(handles[0].IsValid);
        Assert.Equal(["equips-eyes"], Assets.LoadedBundleNames);

        Service.Release<Sprite>(AssetPack.Eyes);
        Assert.Empty(Cache);
        Assert.False(handles[0].IsValid);
        Assert.Empty(Assets.LoadedBundleNames);
        // Releasing an address whose entry is gone, or one that was never loaded, must neither
        // throw nor create an entry.
        Service.Release<Sprite>(AssetPack.Eyes);
        Service.Release<Sprite>("never-loaded");
        Assert.Empty(Cache);
    }

    [Fact]
    public void A_thousand_loads_keep_one_set_of_providers_and_one_handle_per_address_in_use()
    {
        // A set keeps one copy of each handle, so a thousand callbacks with the same shared handle
        // leave a single element.
        var delivered = new HashSet<AssetHandle<Sprite>>();
        for (var i = 0; i < 1000; i++) Service.LoadAssetAsync<Sprite>(AssetPack.Hair, h => delivered.Add(h));
        Until(() => delivered.Count == 1 && Cache[AssetPack.Hair + "_Sprite"].handle.IsDone, "the load");
        // The wait above can end at the first callback; two more frames give later ones time to
        // run and show up in the set if they carry another handle.
        EngineRuntime.RunFrames(2);
        Assert.Equal(1000, Assert.Single(Cache).Value.count);

        // Each round drops one of the 1000 hair references and loads and releases the eyes once.
        // Hair therefore stays in use until the last round while the eyes entry is created and
        // removed every time, which would expose anything that piles up per load.
        for (var i = 0; i < 1000; i++)
        {
            Service.Release<Sprite>(AssetPack.Hair);
            var handle = default(AssetHandle<Sprite>);
            Service.LoadAssetAsync<Sprite>(AssetPack.Eyes, h => handle = h);
            Until(() => handle != null, "a load of another address");
            Service.Release<Sprite>(AssetPack.Eyes);
        }

        // These totals must not grow with the number of rounds: after 2000 loads there are still
        // three providers and one location transform.
        Assert.Equal(3, Assets.Providers.Count);
        Assert.Single(Assets.LocationTransforms);
        Assert.Single(delivered);
        Assert.Empty(Cache);
        Assert.Empty(Assets.LoadedBundleNames);
    }

    [Fact]
    public void A_later_load_of_a_finished_handle_is_answered_at_once()
    {
        AssetHandle<Sprite>? first = null;
        Service.LoadAssetAsync<Sprite>(AssetPack.Tag, h => first = h);
        Until(() => first != null, "the first callback");

        AssetHandle<Sprite>? second = null;
        // No frame is stepped between this call and the assertion, so the callback has to run
        // inside the call itself.
        Service.LoadAssetAsync<Sprite>(AssetPack.Tag, h => second = h);

        Assert.Same(first, second);
        Assert.Equal(2, Cache[AssetPack.Tag + "_Sprite"].count);
    }

    [Fact]
    public void The_same_address_as_another_type_is_another_entry_and_both_share_the_icon()
    {
        AssetHandle<Sprite>? icon = null;
        AssetHandle<EquipAssetSO>? item = null;

        Service.LoadAssetAsync<Sprite>(AssetPack.Hair, h => icon = h);
        Service.LoadAssetAsync<EquipAssetSO>(AssetPack.Hair, h => item = h);
        Until(() => icon != null && item != null, "both callbacks");

        // The keys are sorted because a dictionary promises no order; "_EquipAssetSO" comes before
        // "_Sprite".
        Assert.Equal([AssetPack.Hair + "_EquipAssetSO", AssetPack.Hair + "_Sprite"], Cache.Keys.Order());
        Assert.NotSame(Cache[AssetPack.Hair + "_Sprite"].handle, Cache[AssetPack.Hair + "_EquipAssetSO"].handle);
        var asset = item!.Result!;
        Assert.Equal(AssetPack.Hair, asset.name);
        Assert.Equal(EquipType.Hair, asset.equipType);
        Assert.Equal("nude", asset.skinType);
        // The pack gives the same icon image to the sprite and to the item, and both loads must
        // end in the same Sprite object, not in two equal ones.
        Assert.Same(icon!.Result, asset.visualSprite);
        // The empty middle place must arrive as null instead of being closed up, so the front
        // piece keeps index 2.
        Assert.Equal(["hair_back", null, "hair_front"], asset.sprites.Select(s => s?.Name));
        Assert.Equal((6, 6), ((int)asset.sprites[0].Rect.Width, (int)asset.sprites[0].Rect.Height));
        Assert.Empty(asset.SuitEquipAssets);
    }

    [Fact]
    public void A_suit_arrives_with_its_pieces()
    {
        AssetHandle<EquipAssetSO>? suit = null;

        Service.LoadAssetAsync<EquipAssetSO>(AssetPack.Suit, h => suit = h);
        Until(() => suit != null, "the callback");

        var asset = suit!.Result!;
        Assert.Equal(EquipType.Suit, asset.equipType);
        Assert.Equal("nude_underwear", asset.skinType);
        // The pieces come in the order the pack lists them, top before bottom, each with its own
        // type.
        Assert.Equal([("TSn230130024", EquipType.Tshirt), ("TRn230201008", EquipType.Trousers)],
            asset.SuitEquipAssets.Select(p => (p.name, p.equipType)));
    }

    [Fact]
    public void A_whole_texture_loads_as_a_texture_named_by_its_address()
    {
        AssetHandle<Texture2D>? atlas = null;

        Service.LoadAssetAsync<Texture2D>("avatar-atlas", h => atlas = h);
        Until(() => atlas != null, "the callback");

        // Width 16 and height 8 are the size the pack draws the atlas with, so a swapped pair
        // would fail here.
        Assert.Equal(("avatar-atlas", 16, 8), (atlas!.Result!.Name, atlas.Result.Width, atlas.Result.Height));
    }

    [Fact]
    public void Clear_releases_every_load_whatever_its_count_and_unloads_all_bundles()
    {
        var handles = new List<AssetHandle>();
        Service.LoadAssetAsync<Sprite>(AssetPack.Hair, handles.Add);
        Service.LoadAssetAsync<Sprite>(AssetPack.Hair, handles.Add);
        // The spelled-out lambda parameter selects the overload that hands over the whole list's
        // handle; another overload calls back once per asset.
        Service.LoadAssetsAsync<Sprite>(MergeMode.Union, (AssetHandle<IList<Sprite>> h) => handles.Add(h), "Eyes", "EquipsTag");
        Until(() => handles.Count == 3, "all callbacks");
        // The three loads complete in any order; any of the single loads holds the picture.
        var texture = handles.Select(h => h.Result).OfType<Sprite>().First().Texture;

        // The hair entry has a count of 2 and the list entry a count of 1, so a single Clear has
        // to drop both whatever their counts. The texture was fetched beforehand because the
        // handles are invalid afterwards.
        Service.Clear();

        Assert.Empty(Cache);
        Assert.All(handles, h => Assert.False(h.IsValid));
        Assert.Empty(Assets.LoadedBundleNames);
        Assert.Equal(0, Assets.MemoryInUse);
        Assert.True(texture.IsDisposed);
    }
}
