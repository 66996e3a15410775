using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>
/// One posed, dressed instance of a <see cref="SkeletonData"/>: bones with world transforms, slots with
/// colours and attachments, a current skin and a draw order. Not thread-safe: one thread poses and draws it.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Bones.Count == 0) throw new ArgumentException($"skeleton '{data.Name}' has no bones", nameof(data));
        Data = data;
        bones = new Bone[data.Bones.Count];
        foreach (var bd in data.Bones) bones[bd.Index] = new Bone(bd, this, bd.Parent == null ? null : bones[bd.Parent.Index]);
        slots = data.Slots.Select(sd => new Slot(sd, bones[sd.Bone.Index])).ToArray();
        DrawOrder = new List<Slot>(slots);
        foreach (var slot in slots) slot.SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Slot> Slots => slots;
    public Bone RootBone => bones[0];

    /// <summary>Slots from back to front; animations and callers may reorder it.</summary>
    public List<Slot> DrawOrder { get; }

    public Skin? Skin { get; private set; }

    /// <summary>Multiplies every slot's colour when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Placement of the root in skeleton space; a negative scale mirrors.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Parents come before their children in the bone list, so one pass in order is enough.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in bones) bone.UpdateWorldTransform();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in bones) bone.SetToSetupPose();
    }

    /// <summary>Slot order back as authored, and every slot to its setup colour and attachment.</summary>
    public void SetSlotsToSetupPose()
    {
        DrawOrder.Clear();
        DrawOrder.AddRange(slots);
        foreach (var slot in slots) slot.SetToSetupPose();
    }

    public Bone? FindBone(string name) => Array.Find(bones, b => b.Data.Name == name);
    public Slot? FindSlot(string name) => Array.Find(slots, s => s.Data.Name == name);

    public void SetSkin(string skinName)
    {
        var skin = Data.FindSkin(skinName) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no skin named '{skinName}'", nameof(skinName));
        SetSkin(skin);
    }

    /// <summary>
    /// Makes <paramref name="newSkin"/> current. Slots showing an attachment of the old skin get the new skin's
    /// attachment of the same name where it has one; without an old skin, slots get their setup attachment from the
    /// new skin where it has one. Other slots keep what they show.
    /// </summary>
    public void SetSkin(Skin? newSkin)
    {
        if (newSkin != null)
        {
            if (Skin != null)
            {
                newSkin.AttachAll(this, Skin);
            }
            else
            {
                foreach (var slot in slots)
                {
                    var name = slot.Data.AttachmentName;
                    if (name == null) continue;
                    var attachment = newSkin.GetAttachment(slot.Data.Index, name);
                    if (attachment != null) slot.Attachment = attachment;
                }
            }
        }
        Skin = newSkin;
    }

    /// <summary>The attachment under <paramref name="name"/> for the slot: the current skin first, then the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);
    }

    public Attachment? GetAttachment(string slotName, string name)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no slot named '{slotName}'", nameof(slotName));
        return GetAttachment(slot.Data.Index, name);
    }

    /// <summary>Shows the named attachment in the slot, or nothing when <paramref name="attachmentName"/> is null.</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no slot named '{slotName}'", nameof(slotName));
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return;
        }
        slot.Attachment = GetAttachment(slot.Data.Index, attachmentName)
            ?? throw new ArgumentException($"slot '{slotName}' has no attachment named '{attachmentName}' in skin '{Skin?.Name ?? "(none)"}' or the " +
                "default skin", nameof(attachmentName));
    }
}
