/*
 * Keeps the bones, slots, skins and animations of one skeleton in lists that callers see read-only
 * and that grow through the Add methods. Those methods check first and append last, so a refused
 * call leaves the list as it was. The Index of a bone or slot is its position in its list, so code
 * may store the index instead of the name. The checks set the order of building: a bone before its
 * children and its slots, and both before an animation that is checked against this skeleton.
 */
namespace Kestrova.Skeleton;

/// <summary>
/// Everything a skeleton is made from, shared by all its instances: bones, slots, skins, animations and the
/// atlases its pictures come from. Build it in code with the Add methods or read it with <see cref="SkeletonJson"/>.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly List<BoneData> bones = new();
    private readonly List<SlotData> slots = new();
    private readonly List<Skin> skins = new();
    private readonly List<Animation> animations = new();

    public string Name { get; set; } = "";
    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<SlotData> Slots => slots;
    public IReadOnlyList<Skin> Skins => skins;
    public IReadOnlyList<Animation> Animations => animations;

    /// <summary>The atlases the attachments were resolved against; the first one sets the style of repacked textures.</summary>
    public List<Atlas> Atlases { get; } = new();

    /// <summary>The skin named "default": attachments every skin falls back to.</summary>
    public Skin? DefaultSkin => FindSkin(DefaultSkinName);

    /// <summary>
    /// The first bone has no parent and gets index 0. A later one must give a parent already in the
    /// list, so a parent's index is lower than its child's and one forward pass meets parents
    /// first.
    /// </summary>
    public BoneData AddBone(string name, BoneData? parent = null)
    {
        RequireName(name, "bone");
        if (FindBone(name) != null) throw new ArgumentException($"the skeleton already has a bone named '{name}'", nameof(name));
        // The range test protects the indexer, and the reference test catches a foreign bone whose
        // index happens to fit. With 3 bones here, a foreign index 5 stops at the first test and a
        // foreign index 1 at the second.
        if (parent != null && (parent.Index >= bones.Count || bones[parent.Index] != parent))
            throw new ArgumentException($"parent '{parent.Name}' of bone '{name}' belongs to another skeleton", nameof(parent));
        if (parent == null && bones.Count > 0)
            throw new ArgumentException($"bone '{name}' needs a parent: only the first bone is the root", nameof(parent));
        var bone = new BoneData(bones.Count, name, parent);
        bones.Add(bone);
        return bone;
    }

    public SlotData AddSlot(string name, BoneData bone, string? attachmentName = null)
    {
        RequireName(name, "slot");
        ArgumentNullException.ThrowIfNull(bone);
        if (FindSlot(name) != null) throw new ArgumentException($"the skeleton already has a slot named '{name}'", nameof(name));
        if (bone.Index >= bones.Count || bones[bone.Index] != bone)
            throw new ArgumentException($"bone '{bone.Name}' of slot '{name}' belongs to another skeleton", nameof(bone));
        var slot = new SlotData(slots.Count, name, bone) { AttachmentName = attachmentName };
        slots.Add(slot);
        return slot;
    }

    public Skin AddSkin(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (FindSkin(skin.Name) != null) throw new ArgumentException($"the skeleton already has a skin named '{skin.Name}'", nameof(skin));
        skins.Add(skin);
        return skin;
    }

    public Animation AddAnimation(Animation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (FindAnimation(animation.Name) != null) throw new ArgumentException($"the skeleton already has an animation named '{animation.Name}'",
            nameof(animation));
        // Runs before the append, so an animation whose check throws is not kept.
        animation.CheckTargets(this);
        animations.Add(animation);
        return animation;
    }

    public BoneData? FindBone(string name) => bones.Find(b => b.Name == name);
    public SlotData? FindSlot(string name) => slots.Find(s => s.Name == name);
    /// <summary>
    /// Gives -1 for an unknown name, where the lookups that return objects give null.
    /// </summary>
    public int FindSlotIndex(string name) => slots.FindIndex(s => s.Name == name);
    public Skin? FindSkin(string name) => skins.Find(s => s.Name == name);
    public Animation? FindAnimation(string name) => animations.Find(a => a.Name == name);

    private static void RequireName(string name, string what)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"a {what} needs a name", nameof(name));
    }
}
