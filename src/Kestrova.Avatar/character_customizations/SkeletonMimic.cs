using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;
using Kestrova.Skeleton;

/// <summary>
/// Shows a second copy of another object's skeleton at this object's place: same pose, same outfit,
/// same tints, without posing a skeleton of its own.
/// </summary>
public class SkeletonMimic : Component, IWorldDrawable
{
    /// <summary>The skeleton whose drawing is mirrored.</summary>
    public SkeletonAnimation? skeletonMesh;

    /// <summary>This object's own drawer over the mirrored skeleton.</summary>
    public SkeletonDrawer? myFilter;

    public int SortingOrder { get; set; }

    protected override void Start() => Follow();

    /// <summary>After animation, so that the mirror shows this frame's pose; the source may have rebuilt its skeleton.</summary>
    protected override void LateUpdate() => Follow();

    public void Draw(IRenderer renderer, Matrix3x2 worldToPixels)
    {
        var source = skeletonMesh;
        if (myFilter == null || source == null || source.IsDestroyed || myFilter.Skeleton != source.Skeleton) return;
        var skeletonToWorld = Matrix3x2.CreateScale(source.Scale) * Transform.WorldMatrix;
        myFilter.Draw(renderer, skeletonToWorld * worldToPixels, source.Color);
    }

    private void Follow()
    {
        var skeleton = skeletonMesh is { IsDestroyed: false } source ? source.Skeleton : null;
        if (skeleton == null) myFilter = null;
        else if (myFilter?.Skeleton != skeleton) myFilter = new SkeletonDrawer(skeleton);
    }
}
