/*
 * Dresses an avatar through EquipSystem and reads the result back from the skeleton's slots,
 * mostly by texture name, which equals the sprite id in the pack. xUnit constructs the class anew
 * for each test, so each gets its own stage, while the pack and its skeleton data are shared. The
 * pack's hook table supplies the slot lists from which expected values are built. Equip and
 * Unequip take effect at once, but queued colours and the clearing of the picture cache wait for
 * EngineRuntime.Step.
 */
using Kestrova.Engine;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

[Collection(DemoPackCollection.Name)]
public class EquipSystemTests : EngineTest
{
    private readonly DemoPackFixture pack;
    private readonly AvatarStage stage;

    public EquipSystemTests(DemoPackFixture pack)
    {
        this.pack = pack;
        stage = AvatarStage.Create(pack);
    }

    /// <summary>
    /// Fails on an unset sprite, so it is asked only about positions that hold one.
    /// </summary>
    private static string TextureOf(EquipAssetSO asset, int i) => asset.sprites[i].Texture.Name;

    [Fact]
    public void An_item_is_drawn_slot_by_slot_in_the_order_of_its_sprites()
    {
        var hair = pack.FullItem(EquipType.Hair);
        stage.EquipSystem.Equip(hair, hair.skinType);

        // Sprite i of an item belongs to slot i of the hook's list, so both sides are built from
        // the same index.
        var slots = pack.Hook(EquipType.Hair).slotsToEquip;
        Assert.Equal(slots.Select((_, i) => TextureOf(hair, i)), slots.Select(stage.Shows));
    }

    [Fact]
    public void An_item_with_fewer_sprites_than_slots_fills_the_rest_with_empty()
    {
        var eyes = pack.FullItem(EquipType.Eyes);
        // Built in memory with a single borrowed sprite, so the slots after the first have nothing
        // to show and must fall back to the blank picture.
        var shortEyes = new EquipAssetSO { name = "EYshort", equipType = EquipType.Eyes, sprites = [eyes.sprites[0]] };

        stage.EquipSystem.Equip(shortEyes, "nude");

        var slots = pack.Hook(EquipType.Eyes).slotsToEquip;
        Assert.Equal(TextureOf(eyes, 0), stage.Shows(slots[0]));
        Assert.All(slots.Skip(1), slot => Assert.Equal(pack.Empty.Texture.Name, stage.Shows(slot)));
    }

    [Fact]
    public void An_unset_sprite_leaves_its_slot_empty_and_the_others_drawn()
    {
        var eyes = pack.FullItem(EquipType.Eyes);
        // The gap sits in the middle on purpose: the third sprite must stay in the third slot and
        // not move up into the second.
        var holed = new EquipAssetSO { name = "EYholed", equipType = EquipType.Eyes, sprites = [eyes.sprites[0], null!, eyes.sprites[2]] };

        stage.EquipSystem.Equip(holed, "nude");

        var slots = pack.Hook(EquipType.Eyes).slotsToEquip;
        Assert.Equal(
            [TextureOf(eyes, 0), pack.Empty.Texture.Name, TextureOf(eyes, 2)],
            slots.Select(stage.Shows));
        // Cache keys join item name and slot name with an underscore. A slot showing the blank
        // picture must not be cached under the item's name.
        Assert.DoesNotContain(stage.Equips.renderedAttachments.Keys, k => k == "EYholed_" + slots[1]);
    }

    /// <summary>
    /// The first four rows name a body exactly. The last four, a different casing, an unknown name,
    /// an empty one and null, must all end at the nude body.
    /// </summary>
    [Theory]
    [InlineData("nude", "nude")]
    [InlineData("nude_underwear", "nude_underwear")]
    [InlineData("special00", "special00")]
    [InlineData("special01", "special01")]
    [InlineData("Nude", "nude")]
    [InlineData("swimsuit", "nude")]
    [InlineData("", "nude")]
    [InlineData(null, "nude")]
    public void Clothes_show_the_body_of_their_skin_type_beneath_them(string? skinType, string body)
    {
        var tshirt = pack.FullItem(EquipType.Tshirt);
        stage.EquipSystem.Equip(tshirt, skinType);

        var bodyAsset = pack.Body(body);
        // Body sprites are matched by name with the slot and not by position, and the list may
        // hold nulls, hence the conditional access.
        foreach (var slot in pack.Hook(EquipType.Tshirt).realatedSkinSlots)
            Assert.Equal(bodyAsset.sprites.First(s => s?.Name == slot).Texture.Name, stage.Shows(slot));
        Assert.True(LogSink.Contains($"Tshirt Equip {bodyAsset.name} on torso"));
    }

    [Fact]
    public void Taking_clothes_off_empties_their_slots_and_puts_the_underwear_body_back()
    {
        var tshirt = pack.FullItem(EquipType.Tshirt);
        // Starts over the plain nude body, so that the underwear body found after Unequip has to
        // come from Unequip itself.
        stage.EquipSystem.Equip(tshirt, "nude");

        stage.EquipSystem.Unequip(EquipType.Tshirt);

        var hook = pack.Hook(EquipType.Tshirt);
        Assert.All(hook.slotsToEquip, slot => Assert.Equal(pack.Empty.Texture.Name, stage.Shows(slot)));
        var underwear = pack.Body("nude_underwear");
        Assert.All(hook.realatedSkinSlots, slot =>
            Assert.Equal(underwear.sprites.First(s => s?.Name == slot).Texture.Name, stage.Shows(slot)));
    }

    [Fact]
    public void Equipping_the_same_item_again_reuses_its_cached_attachments()
    {
        var hair = pack.FullItem(EquipType.Hair);
        stage.EquipSystem.Equip(hair, hair.skinType);
        // The clone count and the attachments shown are noted after the first Equip; a second one
        // that created anything would change one or the other.
        var clones = stage.EquipSystem.attachmentCloneCount;
        var shown = pack.Hook(EquipType.Hair).slotsToEquip.Select(s => stage.Slot(s).Attachment).ToList();

        stage.EquipSystem.Equip(hair, hair.skinType);

        Assert.Equal(clones, stage.EquipSystem.attachmentCloneCount);
        Assert.Equal(shown, pack.Hook(EquipType.Hair).slotsToEquip.Select(s => stage.Slot(s).Attachment));
        // Exactly one key per hair slot is expected, so leftover or additional cache entries fail
        // as well.
        Assert.Equal(
            pack.Hook(EquipType.Hair).slotsToEquip.Select(s => $"{hair.name}_{s}").Order(),
            stage.Equips.renderedAttachments.Keys.Order());
    }

    [Fact]
    public void The_first_frame_after_the_tenth_clone_drops_the_picture_cache_once()
    {
        var data = pack.SkeletonData;
        var slot = data.FindSlot("hat")!;
        // Nine clones stay one below the limit: the step that follows must leave the count at 9
        // and log nothing.
        for (int i = 0; i < 9; i++) stage.EquipSystem.GenerateAttachmentFromSprite(pack.Empty, slot.Index, "default", "hat");
        EngineRuntime.Step();
        Assert.Equal(9, stage.EquipSystem.attachmentCloneCount);
        Assert.False(LogSink.Contains(EquipSystem.ClearAtlasCacheMessage));

        stage.EquipSystem.GenerateAttachmentFromSprite(pack.Empty, slot.Index, "default", "hat");
        // Makes sure there is something in the cache, or the zero count at the end would be no
        // evidence of clearing.
        Assert.True(PictureCache.Shared.Count > 0);
        EngineRuntime.Step();
        // The first step clears and resets the count; this second one shows that the message is
        // not logged again, since Single below fails on a repeat.
        EngineRuntime.Step();

        Assert.Equal(0, stage.EquipSystem.attachmentCloneCount);
        Assert.Single(LogSink.Messages(), m => m == EquipSystem.ClearAtlasCacheMessage);
        Assert.Equal(0, PictureCache.Shared.Count);
    }

    [Fact]
    public void A_clone_keeps_the_template_size_whatever_the_picture_size()
    {
        var hair = pack.FullItem(EquipType.Hair);
        var slot = pack.SkeletonData.FindSlot("hair_front")!;
        // The template is the authored attachment in the default skin; the clone must take its
        // placement and size from there and just the picture from the sprite.
        var template = (RegionAttachment)pack.SkeletonData.DefaultSkin!.GetAttachment(slot.Index, "hair_front")!;

        var clone = (RegionAttachment)stage.EquipSystem.GenerateAttachmentFromSprite(hair.sprites[1], slot.Index, "default", "hair_front");

        Assert.Equal((template.X, template.Y, template.Width, template.Height, template.ScaleX, template.ScaleY),
            (clone.X, clone.Y, clone.Width, clone.Height, clone.ScaleX, clone.ScaleY));
        Assert.True(clone.Region!.Page.PremultipliedAlpha);
    }

    [Fact]
    public void Colours_are_queued_and_reach_the_slots_at_the_next_drain()
    {
        var tint = new Color(0.8f, 0.3f, 0.1f, 1);
        // Queues the change without touching the slots, which is why they are still white until
        // the step below drains the queue.
        stage.EquipSystem.ChangeColor(tint.R, tint.G, tint.B, tint.A, EquipType.Hair);

        var slots = pack.Hook(EquipType.Hair).slotsToColor;
        Assert.All(slots, s => Assert.Equal(Color.White, stage.Slot(s).Color));
        EngineRuntime.Step();
        Assert.All(slots, s => Assert.Equal(tint, stage.Slot(s).Color));
    }

    [Fact]
    public void Colouring_a_type_without_colour_slots_changes_nothing()
    {
        // Guards the premise: if the pack ever gave faces a colour slot, the test would no longer
        // cover the empty case.
        Assert.Empty(pack.Hook(EquipType.Face).slotsToColor);
        var before = stage.Skeleton.Skeleton!.Slots.Select(s => s.Color).ToList();

        stage.EquipSystem.ChangeColor(1, 0, 0, 1, EquipType.Face);

        // Shows that nothing was queued at all, which the unchanged colours alone could not tell.
        Assert.Equal(0, MainThreadController.PendingCount);
        EngineRuntime.Step();
        Assert.Equal(before, stage.Skeleton.Skeleton!.Slots.Select(s => s.Color));
    }

    [Fact]
    public void The_colour_form_without_a_type_colours_the_open_tab()
    {
        // The overload without a type takes it from this field, so it has to be set before the
        // call.
        stage.Equips.curEquipType = EquipType.Eyes;
        stage.EquipSystem.ChangeColor(0, 0, 1, 1);
        EngineRuntime.Step();

        Assert.Equal(Color.Blue, stage.Slot("eyes_iris").Color);
        // A slot of another type stays white, so the colour has not spread beyond the open tab.
        Assert.Equal(Color.White, stage.Slot("hair_front").Color);
    }

    [Theory]
    [InlineData("nude", "nude")]
    [InlineData("special01", "special01")]
    [InlineData("unknown", "nude")]
    [InlineData("", "nude")]
    public void ChooseSkinAsset_maps_skin_types_to_bodies(string skinType, string body) =>
        Assert.Same(pack.Body(body), stage.EquipSystem.ChooseSkinAsset(skinType));

    [Fact]
    public void A_type_missing_from_the_hook_table_is_a_clear_error()
    {
        // Removes the entry from the stage's live table so that the lookup during Unequip finds
        // none; the error must name the missing type.
        stage.EquipSystem.equippables.RemoveAll(h => h.type == EquipType.Hat);
        var error = Assert.Throws<InvalidOperationException>(() => stage.EquipSystem.Unequip(EquipType.Hat));
        Assert.Contains("no EquipHook for Hat", error.Message);
    }
}
