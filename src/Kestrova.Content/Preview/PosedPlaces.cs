using Kestrova.Content.Rig;
using Kestrova.Skeleton;
using SkiaSharp;

namespace Kestrova.Content.Preview;

/// <summary>
/// Where each slot's picture goes in a pose, as a matrix on the design canvas: the picture is painted where it
/// was drawn, then carried by its bone from the setup pose to the posed one. Lets the art be judged, and
/// checked, in every pose without the engine.
/// </summary>
public static class PosedPlaces
{
    /// <summary>Slot name to canvas matrix for the animation at <paramref name="time"/> seconds.</summary>
    public static IReadOnlyDictionary<string, SKMatrix> Of(SkeletonData data, string animation, float time)
    {
        var skeleton = new Kestrova.Skeleton.Skeleton(data);
        var setup = skeleton.Bones.ToDictionary(b => b.Data.Name, Matrix);
        var pose = data.FindAnimation(animation) ?? throw new KeyNotFoundException($"no animation '{animation}'");
        pose.Apply(skeleton, time, loop: false);
        skeleton.UpdateWorldTransform();
        // Canvas (y down, feet at the root) to skeleton space and back.
        var root = AvatarRig.Bones[0].Origin;
        var toSkeleton = new SKMatrix(1, 0, -root.X, 0, -1, root.Y, 0, 0, 1);
        var toCanvas = toSkeleton.Invert();
        var places = new Dictionary<string, SKMatrix>();
        foreach (var slot in skeleton.Slots)
        {
            var bone = slot.Bone;
            var carry = Matrix(bone).PreConcat(setup[bone.Data.Name].Invert());
            places[slot.Data.Name] = toCanvas.PreConcat(carry).PreConcat(toSkeleton);
        }
        return places;
    }

    private static SKMatrix Matrix(Bone bone) => new(bone.A, bone.B, bone.WorldX, bone.C, bone.D, bone.WorldY, 0, 0, 1);
}
