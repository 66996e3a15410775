using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>A drawing place of a skeleton instance: the attachment it shows now and its tint.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton => Bone.Skeleton;
    public Color Color { get; set; }
    public Attachment? Attachment { get; set; }

    /// <summary>Back to the setup colour and to the setup attachment as the skeleton's skins resolve it (none if unnamed).</summary>
    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }

    public override string ToString() => Data.Name;
}
