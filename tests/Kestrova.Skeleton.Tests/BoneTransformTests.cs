/*
 * Checks how local bone poses become world transforms: through parents, through the skeleton's own
 * position and scale, and back from world to local. The constructor already computes a first world
 * pose, which is why some tests read it straight away. After a later change to a bone or the
 * skeleton, UpdateWorldTransform has to run before world values are read.
 */
using System.Numerics;

namespace Kestrova.Skeleton.Tests;

public class BoneTransformTests
{
    [Theory]
    [InlineData(0, 1, 1, 10, 0, 10, 0)]
    [InlineData(90, 1, 1, 10, 0, 0, 10)]
    [InlineData(90, 2, 1, 10, 0, 0, 20)]
    [InlineData(180, 1, 3, 0, 5, 0, -15)]
    [InlineData(-90, 1, 1, 3, 4, 4, -3)]
    public void A_child_lands_where_its_parent_rotation_and_scale_put_it(float rotation, float scaleX, float scaleY,
        float childX, float childY, float worldX, float worldY)
    {
        // The parent scales the child's offset first and rotates it second. With 180 degrees and
        // ScaleY 3, (0, 5) becomes (0, 15) and then (0, -15).
        var data = new SkeletonData();
        var parent = data.AddBone("parent");
        parent.Rotation = rotation;
        parent.ScaleX = scaleX;
        parent.ScaleY = scaleY;
        var child = data.AddBone("child", parent);
        child.X = childX;
        child.Y = childY;

        var skeleton = new Skeleton(data);

        var bone = skeleton.FindBone("child")!;
        Assert.Equal(worldX, bone.WorldX, 3);
        Assert.Equal(worldY, bone.WorldY, 3);
    }

    [Fact]
    public void Rotations_add_up_along_a_chain_and_points_map_both_ways()
    {
        var data = new SkeletonData();
        var root = data.AddBone("root");
        root.Rotation = 90;
        var mid = data.AddBone("mid", root);
        mid.X = 10;
        mid.Rotation = 90;
        var tip = data.AddBone("tip", mid);
        tip.X = 10;
        var skeleton = new Skeleton(data);

        var tipBone = skeleton.FindBone("tip")!;
        // Root's 90 degrees put mid at (0, 10), and mid's own 90 make 180 in total, so tip's
        // offset of 10 points left and ends at (-10, 10).
        Assert.Equal(-10, tipBone.WorldX, 3);
        Assert.Equal(10, tipBone.WorldY, 3);
        // 180 and -180 are the same direction, and rounding can give either sign.
        Assert.Equal(180, MathF.Abs(tipBone.WorldRotationX), 3);
        var local = new Vector2(3, -7);
        var back = tipBone.WorldToLocal(tipBone.LocalToWorld(local));
        Assert.Equal(local.X, back.X, 3);
        Assert.Equal(local.Y, back.Y, 3);
    }

    [Fact]
    public void The_skeleton_position_and_a_mirroring_scale_move_every_bone()
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        // Read before the change, since the expected values are derived from the unmirrored pose.
        var neckBefore = skeleton.FindBone("neck")!.WorldPosition;

        skeleton.X = 100;
        skeleton.ScaleX = -1;
        skeleton.UpdateWorldTransform();

        var neck = skeleton.FindBone("neck")!;
        Assert.Equal(100 - neckBefore.X, neck.WorldX, 3);
        Assert.Equal(neckBefore.Y, neck.WorldY, 3);
    }

    [Fact]
    public void Posing_changes_the_world_only_after_an_update()
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        var hip = skeleton.FindBone("hip")!;

        hip.Y = 60;
        // Still the setup height, because only the local pose has changed so far.
        Assert.Equal(40, hip.WorldY, 3);
        skeleton.UpdateWorldTransform();
        Assert.Equal(60, hip.WorldY, 3);
        // The neck sits 32 above the hip at the top of the torso, so a parent's move carries down
        // the whole chain.
        Assert.Equal(60 + 32, skeleton.FindBone("neck")!.WorldY, 3);
    }
}
