/*
 * Covers the return to the setup pose: the full reset of bones, slots and draw order, the
 * slots-only reset, and a slot with no setup attachment. Each test moves the state away from setup
 * first, or adds to the data before building the skeleton, then checks what came back.
 */
using Kestrova.Engine;

namespace Kestrova.Skeleton.Tests;

public class SetupPoseTests
{
    [Fact]
    public void Setup_pose_restores_bones_slots_and_draw_order()
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        var neck = skeleton.FindBone("neck")!;
        var head = skeleton.FindSlot("head")!;
        var headAttachment = head.Attachment;
        neck.Rotation = 45;
        neck.ScaleX = 3;
        head.Color = Color.Red;
        head.Attachment = null;
        skeleton.DrawOrder.Reverse();

        skeleton.SetToSetupPose();

        Assert.Equal(-90, neck.Rotation);
        Assert.Equal(1, neck.ScaleX);
        Assert.Equal(Color.White, head.Color);
        Assert.Same(headAttachment, head.Attachment);
        // Compares the two lists element by element, so the reversed order must have been undone.
        Assert.Equal(skeleton.Slots, skeleton.DrawOrder);
    }

    [Fact]
    public void Slots_to_setup_pose_leave_the_bones_posed_and_resolve_through_the_current_skin()
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        var neck = skeleton.FindBone("neck")!;
        neck.Rotation = 45;
        var skin = new Skin("alt");
        var altHead = new RegionAttachment("head") { Width = 4, Height = 4 };
        skin.SetAttachment(1, "head", altHead);
        skeleton.SetSkin(skin);
        // Cleared after SetSkin, so altHead can only return through the reset, which looks up the
        // setup name "head" in the current skin.
        skeleton.FindSlot("head")!.Attachment = null;
        skeleton.FindSlot("body")!.Color = Color.Blue;

        skeleton.SetSlotsToSetupPose();

        Assert.Equal(45, neck.Rotation);
        Assert.Same(altHead, skeleton.FindSlot("head")!.Attachment);
        Assert.Equal(Color.White, skeleton.FindSlot("body")!.Color);
    }

    [Fact]
    public void A_slot_without_a_setup_attachment_starts_empty()
    {
        var data = Fixtures.Figure();
        // The slot is added before the skeleton is built and names no attachment, so nothing is
        // looked up for it.
        data.AddSlot("empty", data.FindBone("hip")!);

        var skeleton = new Skeleton(data);

        Assert.Null(skeleton.FindSlot("empty")!.Attachment);
    }
}
