using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Skeleton;

/// <summary>
/// A second skeleton of the avatar for pictures: it wears what the scene's avatar shows (the same attachments,
/// slot tints and draw order, saved or not) and stands still in a pose of its own, so posing it never moves the
/// avatar being dressed. Main thread only, like the skeleton it copies.
/// </summary>
public sealed class BoothAvatar
{
    private readonly Skeleton skeleton;
    private readonly SkeletonDrawer drawer;
    private Color tint = Color.White;

    public BoothAvatar(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        skeleton = new Skeleton(data);
        drawer = new SkeletonDrawer(skeleton);
    }

    /// <summary>The pose shown, by animation name.</summary>
    public string Pose { get; private set; } = "";

    /// <summary>Takes over the look of <paramref name="source"/>: every slot's attachment and colour, the draw order and the tints.</summary>
    public void Dress(SkeletonAnimation source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var from = source.Skeleton ?? throw new InvalidOperationException("the avatar has no skeleton to copy yet");
        if (!ReferenceEquals(from.Data, skeleton.Data)) throw new ArgumentException("the avatar's skeleton is not the booth's", nameof(source));
        for (int i = 0; i < from.Slots.Count; i++)
        {
            skeleton.Slots[i].Attachment = from.Slots[i].Attachment;
            skeleton.Slots[i].Color = from.Slots[i].Color;
        }
        skeleton.DrawOrder.Clear();
        foreach (var slot in from.DrawOrder) skeleton.DrawOrder.Add(skeleton.Slots[slot.Data.Index]);
        skeleton.Color = from.Color;
        tint = source.Color;
        // A pose may show a prop in a slot the avatar leaves empty: it is put up again by the next hold.
        Pose = "";
    }

    /// <summary>
    /// A number that changes whenever what <paramref name="source"/> wears changes (an attachment, a tint, the order),
    /// so a picture of it is drawn again only then.
    /// </summary>
    public static int LookOf(SkeletonAnimation source)
    {
        var from = source.Skeleton;
        if (from == null) return 0;
        var hash = new HashCode();
        foreach (var slot in from.DrawOrder)
        {
            hash.Add(slot.Data.Index);
            hash.Add(slot.Attachment is { } a ? RuntimeHelpers.GetHashCode(a) : 0);
            hash.Add(slot.Color);
        }
        hash.Add(from.Color);
        hash.Add(source.Color);
        return hash.ToHashCode();
    }

    /// <summary>Stands in the held key pose of <paramref name="animation"/>: its end, where a picture pose settles and stays.</summary>
    public void Hold(string animation)
    {
        var pose = skeleton.Data.FindAnimation(animation) ?? throw new ArgumentException($"the avatar has no pose \"{animation}\"", nameof(animation));
        skeleton.SetBonesToSetupPose();
        pose.Apply(skeleton, pose.Duration, loop: false);
        skeleton.UpdateWorldTransform();
        Pose = animation;
    }

    public void Draw(IRenderer renderer, Matrix3x2 skeletonToPixels) => drawer.Draw(renderer, skeletonToPixels, tint);
}
