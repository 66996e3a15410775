using Kestrova.Skeleton;

public static class SkeletonSetupPoseExtensions
{
    /// <summary>
    /// Gives every slot the attachment its setup name resolves to now, after skin entries were replaced.
    /// The slot is cleared first so that it takes the attachment anew even when the lookup returns the
    /// object it already shows.
    /// </summary>
    public static void SetAttachmentsToSetupPose(this Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.DrawOrder.Clear();
        skeleton.DrawOrder.AddRange(skeleton.Slots);
        foreach (var slot in skeleton.Slots)
        {
            var setupName = slot.Data.AttachmentName;
            slot.Attachment = null;
            if (string.IsNullOrEmpty(setupName)) continue;
            slot.Attachment = skeleton.GetAttachment(slot.Data.Index, setupName);
        }
    }
}
