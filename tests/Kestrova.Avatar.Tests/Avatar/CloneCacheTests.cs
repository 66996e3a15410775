/*
 * Tests the cache of cloned attachments that EquipSystem fills while equipping and trims in
 * ForgetClonesExcept. Each test puts items on a fresh stage, trims the cache, and compares the
 * keys left in renderedAttachments with those that KeysOf derives from the kept items. Some also
 * compare the pictures the slots show, since trimming the cache must not change the avatar.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

[Collection(DemoPackCollection.Name)]
public class CloneCacheTests : EngineTest
{
    private readonly DemoPackFixture pack;
    private readonly AvatarStage stage;

    public CloneCacheTests(DemoPackFixture pack)
    {
        this.pack = pack;
        stage = AvatarStage.Create(pack);
    }

    // Only slots with a picture of the item are cloned; the rest show the blank picture, uncached.
    private IEnumerable<string> KeysOf(EquipAssetSO asset) =>
        pack.Hook(asset.equipType).slotsToEquip
            .Where((_, i) => i < asset.sprites.Count && asset.sprites[i] != null)
            .Select(s => EquipSystem.CloneKey(asset, pack.SkeletonData.FindSlot(s)!.AttachmentName!));

    /// <summary>
    /// A full item has one non-null sprite for each slot of its type, so equipping it fills every
    /// slot of the hook with a picture. Ordinal sorting by name makes hairs[0] and hairs[1] the
    /// same items on each run; the pack must hold at least two such hairs.
    /// </summary>
    private List<EquipAssetSO> FullItems(EquipType type) =>
        pack.Bundles.Assets.Values.Where(a => a.equipType == type && a.sprites.Count == pack.Hook(type).slotsToEquip.Count && a.sprites.All(s => s != null))
            .OrderBy(a => a.name, StringComparer.Ordinal).ToList();

    [Fact]
    public void Forgetting_keeps_the_clones_of_what_is_kept_and_the_avatar_as_it_is()
    {
        var hairs = FullItems(EquipType.Hair);
        var tshirt = pack.FullItem(EquipType.Tshirt);
        stage.EquipSystem.Equip(hairs[0], "nude");
        stage.EquipSystem.Equip(hairs[1], "nude");
        stage.EquipSystem.Equip(tshirt, "nude");
        var hairSlots = pack.Hook(EquipType.Hair).slotsToEquip;
        // ToList reads the pictures now. A lazy query would run only after the trimming and
        // compare the later state with itself.
        var shown = hairSlots.Select(stage.Shows).ToList();

        stage.EquipSystem.ForgetClonesExcept([hairs[1], tshirt]);

        // Both sides are sorted because the order of keys in the cache is not part of what is
        // tested. The clones of hairs[0] must be gone, as it is neither worn nor kept.
        Assert.Equal(KeysOf(hairs[1]).Concat(KeysOf(tshirt)).Order(), stage.Equips.renderedAttachments.Keys.Order());
        Assert.Equal(shown, hairSlots.Select(stage.Shows));
    }

    [Fact]
    public void A_forgotten_item_put_on_again_is_cloned_afresh_and_drawn()
    {
        var hairs = FullItems(EquipType.Hair);
        stage.EquipSystem.Equip(hairs[0], "nude");
        stage.EquipSystem.Equip(hairs[1], "nude");
        stage.EquipSystem.ForgetClonesExcept([hairs[1]]);
        // The count is read after the trimming, so the difference below comes from the last Equip
        // alone: one new clone per hair slot.
        var clones = stage.EquipSystem.attachmentCloneCount;

        stage.EquipSystem.Equip(hairs[0], "nude");

        var slots = pack.Hook(EquipType.Hair).slotsToEquip;
        Assert.Equal(clones + slots.Count, stage.EquipSystem.attachmentCloneCount);
        Assert.Equal(slots.Select((_, i) => hairs[0].sprites[i].Texture.Name), slots.Select(stage.Shows));
        Assert.Equal(KeysOf(hairs[0]).Concat(KeysOf(hairs[1])).Order(), stage.Equips.renderedAttachments.Keys.Order());
    }

    [Fact]
    public void A_kept_suit_keeps_the_clones_of_its_pieces()
    {
        // First throws if the pack has no suit with at least two pieces, so a single-piece suit
        // cannot make this test trivial.
        var suit = pack.Bundles.Assets.Values.First(a => a.equipType == EquipType.Suit && a.SuitEquipAssets.Count > 1);
        foreach (var piece in suit.SuitEquipAssets) stage.EquipSystem.Equip(piece, "nude");
        stage.EquipSystem.Equip(pack.FullItem(EquipType.Hair), "nude");

        stage.EquipSystem.ForgetClonesExcept([suit]);

        // Only the suit is named as kept, so its pieces must be found through SuitEquipAssets.
        // Distinct is needed because pieces could yield equal keys, while the cache holds a key
        // once.
        Assert.Equal(suit.SuitEquipAssets.SelectMany(KeysOf).Distinct().Order(), stage.Equips.renderedAttachments.Keys.Order());
    }

    [Fact]
    public void An_item_whose_name_starts_with_a_kept_items_name_is_still_forgotten()
    {
        var hair = pack.FullItem(EquipType.Hair);
        // The copy shares the hair's sprites and type and differs in name only. Matching cache
        // keys by a bare name prefix would wrongly keep its clones.
        var longer = new EquipAssetSO { name = hair.name + "_long", equipType = EquipType.Hair, sprites = [.. hair.sprites] };
        stage.EquipSystem.Equip(longer, "nude");
        stage.EquipSystem.Equip(hair, "nude");

        stage.EquipSystem.ForgetClonesExcept([hair]);

        Assert.Equal(KeysOf(hair).Order(), stage.Equips.renderedAttachments.Keys.Order());
    }

    [Fact]
    public void Keeping_nothing_empties_the_cache()
    {
        stage.EquipSystem.Equip(pack.FullItem(EquipType.Hair), "nude");
        // Without this check the test would also pass if equipping had cached nothing.
        Assert.NotEmpty(stage.Equips.renderedAttachments);

        stage.EquipSystem.ForgetClonesExcept([]);

        Assert.Empty(stage.Equips.renderedAttachments);
    }
}
