/*
 * Follows the skin that EquipsVisualsComponent puts on the avatar: its creation as a copy of the
 * template, single edits, and the repack into one texture. When a test starts, the stage has
 * already been through the component's first frame, so the working skin exists. EquipSystem.Done
 * replaces the worn skin with a repacked one, and the next equip returns to the working skin. The
 * authored skins belong to pack data shared between tests and must stay unchanged throughout.
 */
using Kestrova.Engine;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

[Collection(DemoPackCollection.Name)]
public class EquipsVisualsTests : EngineTest
{
    private readonly DemoPackFixture pack;
    private readonly AvatarStage stage;

    public EquipsVisualsTests(DemoPackFixture pack)
    {
        this.pack = pack;
        stage = AvatarStage.Create(pack);
    }

    [Fact]
    public void The_first_frame_dresses_the_skeleton_in_a_copy_of_the_template_skin()
    {
        var skin = stage.Visuals.equipsSkin!;
        Assert.Equal("Equips", skin.Name);
        Assert.Same(skin, stage.Skeleton.Skeleton!.Skin);
        var template = pack.SkeletonData.FindSkin(pack.Config.TemplateSkinName)!;
        // Entries are compared as sorted pairs of slot index and name, so the order in which a
        // skin lists them does not matter.
        Assert.Equal(template.Entries.Select(e => (e.SlotIndex, e.Name)).Order(), skin.Entries.Select(e => (e.SlotIndex, e.Name)).Order());
        // Each attachment must be a separate object, or a change to the worn skin would reach the
        // shared template.
        Assert.All(skin.Entries, e => Assert.NotSame(template.GetAttachment(e.SlotIndex, e.Name), e.Attachment));
    }

    [Fact]
    public void An_equipped_attachment_shows_at_once_and_leaves_the_authored_skins_alone()
    {
        var hair = pack.FullItem(EquipType.Hair);
        var slot = pack.SkeletonData.FindSlot("hair_front")!;
        var attachment = stage.EquipSystem.GenerateAttachmentFromSprite(hair.sprites[1], slot.Index, "default", "hair_front");
        // Taken before equipping, to prove afterwards that the default skin still holds the very
        // same object.
        var authored = pack.SkeletonData.DefaultSkin!.GetAttachment(slot.Index, "hair_front");

        // No step follows, so the slot has to be updated within this call.
        stage.Visuals.Equip(slot.Index, "hair_front", attachment);

        Assert.Same(attachment, stage.Slot("hair_front").Attachment);
        Assert.Same(authored, pack.SkeletonData.DefaultSkin!.GetAttachment(slot.Index, "hair_front"));
    }

    [Fact]
    public void SetAttachmentsToSetupPose_restores_the_draw_order_and_every_setup_attachment()
    {
        var skeleton = stage.Skeleton.Skeleton!;
        // Looks up each slot's setup attachment while the skeleton is intact; the next lines then
        // spoil both draw order and attachments, so that the reset has to restore both.
        var expected = skeleton.Slots.Select(s => skeleton.GetAttachment(s.Data.Index, s.Data.AttachmentName!)).ToList();
        skeleton.DrawOrder.Reverse();
        foreach (var slot in skeleton.Slots) slot.Attachment = null;

        skeleton.SetAttachmentsToSetupPose();

        Assert.Equal(skeleton.Slots, skeleton.DrawOrder);
        Assert.Equal(expected, skeleton.Slots.Select(s => s.Attachment));
    }

    [Fact]
    public void Done_repacks_the_outfit_into_one_texture_of_at_most_1024_pixels()
    {
        foreach (var type in new[] { EquipType.Hair, EquipType.Tshirt, EquipType.Trousers, EquipType.Eyes })
            stage.EquipSystem.Equip(pack.FullItem(type), "nude");
        // Notes which slots hold an attachment with a picture region, so that the repack can be
        // shown neither to lose nor to add one.
        var before = stage.Skeleton.Skeleton!.Slots.Select(s => s.Attachment is ITexturedAttachment { Region: not null }).ToList();

        stage.EquipSystem.Done();

        var visuals = stage.Visuals;
        var texture = visuals.runtimeAtlas!;
        Assert.True(texture.Width <= 1024 && texture.Height <= 1024);
        Assert.Equal("Repacked skin", stage.Skeleton.Skeleton!.Skin!.Name);
        Assert.Same(texture, visuals.runtimeMaterial!.Texture);
        // Distinct leaves a single element only if each textured attachment points at the new
        // atlas. One left on an old page, or one without a region, would add a second value and
        // fail.
        var pages = stage.Skeleton.Skeleton.Slots.Select(s => s.Attachment).OfType<ITexturedAttachment>()
            .Select(a => a.Region?.Page.Texture).Distinct().ToList();
        Assert.Equal([texture], pages);
        Assert.Equal(before, stage.Skeleton.Skeleton.Slots.Select(s => s.Attachment is ITexturedAttachment { Region: not null }));
        // The skin in which the outfit is gathered must hold nothing once Done returns.
        Assert.Equal(0, visuals.collectedSkin!.Count);
    }

    [Fact]
    public void A_second_repack_releases_the_first_texture_and_equipping_afterwards_still_works()
    {
        stage.EquipSystem.Equip(pack.FullItem(EquipType.Hair), "nude");
        stage.EquipSystem.Done();
        // Keeps hold of the first atlas, because the second Done puts another in its place and the
        // old one could not be checked otherwise.
        var first = stage.Visuals.runtimeAtlas!;
        stage.EquipSystem.Done();

        Assert.True(first.IsDisposed);
        Assert.False(stage.Visuals.runtimeAtlas!.IsDisposed);

        var hat = pack.FullItem(EquipType.Hat);
        stage.EquipSystem.Equip(hat, hat.skinType);
        // Equipping after a repack must bring back the working skin, whose attachments use
        // separate pictures; the hat therefore shows its own texture name and not the atlas.
        Assert.Same(stage.Visuals.equipsSkin, stage.Skeleton.Skeleton!.Skin);
        Assert.Equal(hat.sprites[0].Texture.Name, stage.Shows("hat"));
    }

    [Fact]
    public void Equipping_before_the_first_frame_is_a_clear_error()
    {
        // No step runs after the component is added, so its skin has not been built yet. The slot
        // and name passed below are arbitrary, as the error has to come before they matter.
        var visuals = new SceneObject("Late").AddComponent<EquipsVisualsComponent>();
        visuals.skeletonAnimation = stage.Skeleton;
        var error = Assert.Throws<InvalidOperationException>(() =>
            visuals.Equip(0, "x", pack.SkeletonData.DefaultSkin!.Entries.First().Attachment));
        Assert.Contains("first frame", error.Message);
    }
}
