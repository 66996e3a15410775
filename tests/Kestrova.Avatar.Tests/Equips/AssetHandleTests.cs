/*
 * Checks that the asset handles taken by the equipment screen are given back, by comparing a
 * snapshot from before an action with one from after it. Held sums up handles, bundle holds,
 * bundles and bytes, while Uses lists the use count of each key. Both first step until no load is
 * in flight, because a background load ending later would change the numbers. Tests start from
 * OpenNovaWithHair, which opens the screen on an avatar wearing hair and returns that hair's item
 * code.
 */
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>What the catalogue's loads hold does not grow with use: each key holds one handle while it is used.</summary>
public class AssetHandleTests(EquipsCloudFixture cloud) : EquipsTest(cloud)
{
    private static RemoteAssetSystem Assets => RemoteAssetSystem.Default;

    // Handles the catalogue keeps, holds on bundles (each a handle's), bundles and their bytes in memory,
    // once the loads still running (a grid's background load) have ended.
    private (int Handles, int Holds, int Bundles, long Bytes) Held()
    {
        Assert.True(StepUntil(() => Assets.LoadsInFlight == 0), "loads are still running");
        return (Equips.assetHandles.Count, Assets.LoadedBundleNames.Sum(Assets.UsersOfBundle), Assets.LoadedBundleNames.Count, Assets.MemoryInUse);
    }

    [Fact]
    public void A_grid_opened_used_and_closed_a_hundred_times_holds_what_it_held_after_the_first_time()
    {
        var worn = OpenNovaWithHair();
        var grid = Grid(EquipType.Hair);
        // The two hairs are pressed in turn, the other and then the worn one, so each round ends
        // with the outfit it began with.
        var other = grid.Buttons.Select(b => b.EquipItem!).First(i => i.ItemCode != worn);
        var wornItem = grid.GetButtonByItemCode(worn)!.EquipItem!;

        void OpenUseAndClose()
        {
            grid.SceneObject.SetActive(true);
            Assert.True(StepUntil(() => grid.IsButtonInitialized));
            Press(other);
            Press(wornItem);
            grid.SceneObject.SetActive(false);
        }

        // The baseline is taken after one full round, not before it, so whatever the first opening
        // loads and keeps does not count as growth. The loop then adds 99 rounds to make a
        // hundred.
        OpenUseAndClose();
        var first = Held();
        for (var i = 1; i < 100; i++) OpenUseAndClose();

        Assert.Equal(first, Held());
        Assert.Equal(worn, Equips.selectedEquipsDict[EquipType.Hair].ItemCode);
        Assert.True(Draws(worn, EquipType.Hair));
    }

    [Fact]
    public void Asking_for_one_key_again_and_again_keeps_one_handle_and_each_use_is_given_back()
    {
        var worn = OpenNovaWithHair();
        var before = Held();

        // The loads run one after another, each awaited before the next starts, and all must
        // return the same asset object.
        var assets = Enumerable.Range(0, 50).Select(_ => Await(EquipAssetService.LoadEquipAssetByCode(worn))).ToList();
        Assert.All(assets, a => Assert.Same(assets[0], a));
        Assert.Single(Equips.assetHandleDict, e => e.Key == EquipAssetService.HandleKey<EquipAssetSO>(worn));
        // Fifty loads took fifty uses, so exactly fifty releases bring the key back to what the
        // outfit itself held in the first snapshot. One release more would take away the outfit's
        // own use.
        for (var i = 0; i < 50; i++) EquipAssetService.ReleaseHandle<EquipAssetSO>(worn);

        Assert.Equal(before, Held());
        // An unknown code gives null, and the failed load may not leave a handle behind, as the
        // next snapshot shows.
        Assert.Null(Await(EquipAssetService.LoadEquipAssetByCode("HRn-no-such-item")));
        Assert.Equal(before, Held());
    }

    [Fact]
    public void Leaving_the_screen_gives_every_handle_back()
    {
        OpenNovaWithHair();
        Grid(EquipType.Hair).SceneObject.SetActive(false);
        // Guards the final check: if no handle were held here, finding zero after the clean would
        // prove nothing.
        Assert.NotEqual(0, Equips.assetHandles.Count);

        Equips.Clean();

        // Only handles and holds must reach zero. Bundles and bytes still in memory are left out
        // of the comparison.
        Assert.Equal((0, 0), (Held().Handles, Held().Holds));
    }

    // The uses each key holds, once the loads still running have ended.
    private Dictionary<string, int> Uses()
    {
        Assert.True(StepUntil(() => Assets.LoadsInFlight == 0), "loads are still running");
        return Equips.assetHandles.Entries.ToDictionary(e => e.Key, e => e.Value.count);
    }

    public static TheoryData<string> Cycles => new()
    {
        "an item on and off", "an item replaced and back", "a suit on and off", "a skirt over the trousers and back",
        "a type that may not stay bare kept on", "a buy-list row off and on",
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_put_on_and_take_off_cycle_gives_back_every_use_it_took(string cycle)
    {
        var worn = OpenNovaWithHair();
        EquipItemModel Pick(EquipType type, bool equipped) => Grid(type).Buttons.Select(b => b.EquipItem!).First(i => i.IsEquipped == equipped);
        // The picks open every grid the cycles need before the snapshot is taken, so what those
        // grids hold belongs to the baseline.
        var (hat, suit, skirt) = (Pick(EquipType.Hat, false), Pick(EquipType.Suit, false), Pick(EquipType.Skirt, false));
        var (trousers, shirt, glasses) = (Pick(EquipType.Trousers, true), Pick(EquipType.Tshirt, true), Equips.selectedEquipsDict[EquipType.Glasses]);
        var hairs = Grid(EquipType.Hair);
        var (otherHair, wornHair) = (hairs.Buttons.Select(b => b.EquipItem!).First(i => i.ItemCode != worn), hairs.GetButtonByItemCode(worn)!.EquipItem!);
        var before = Uses();

        switch (cycle)
        {
            case "an item on and off": Press(hat); Press(hat); break;
            case "an item replaced and back": Press(otherHair); Press(wornHair); break;
            case "a suit on and off": Press(suit); Press(suit); break;
            // The skirt conflicts with the trousers and takes them off, so pressing the trousers
            // restores the starting outfit.
            case "a skirt over the trousers and back": Press(skirt); Press(trousers); break;
            // One press is the whole cycle here: the shirt is already worn and its type may not
            // stay bare, so it has to remain on.
            case "a type that may not stay bare kept on": Press(shirt); break;
            // Runs the buy-list cycle. A name added to Cycles needs its own case above, or it will
            // run this one.
            default:
                Run(EquipAssetService.ChangeSelectedFromBuyList(glasses, false));
                Run(EquipAssetService.ChangeSelectedFromBuyList(glasses, true));
                break;
        }

        var after = Uses();
        // Equal counts, and no key with its use count missing afterwards, mean that both snapshots
        // are the same. If a key went from 2 uses to 3, its old pair would remain in the Except
        // and be named in the message.
        Assert.True(before.Count == after.Count && !before.Except(after).Any(),
            $"{cycle}: held before but not after: {string.Join(", ", before.Except(after))}; after but not before: {string.Join(", ", after.Except(before))}");
    }

    private string OpenNovaWithHair()
    {
        Prepare("soul-alice-nova", isTwin: false);
        Open();
        return Equips.selectedEquipsDict[EquipType.Hair].ItemCode!;
    }
}
