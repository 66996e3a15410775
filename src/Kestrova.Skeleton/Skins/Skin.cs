namespace Kestrova.Skeleton;

/// <summary>
/// A set of attachments keyed by slot index and attachment name. A slot shows whatever its skin holds under the
/// name it asks for, so swapping skins (or entries of one skin) dresses the same skeleton differently.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> attachments = new();

    public Skin(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a skin needs a name", nameof(name));
        Name = name;
    }

    public string Name { get; }
    public int Count => attachments.Count;

    public IEnumerable<SkinEntry> Entries =>
        attachments.Select(kv => new SkinEntry(kv.Key.Slot, kv.Key.Name, kv.Value));

    public IEnumerable<SkinEntry> GetEntries(int slotIndex) => Entries.Where(e => e.SlotIndex == slotIndex);

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a skin entry needs a name", nameof(name));
        ArgumentNullException.ThrowIfNull(attachment);
        attachments[(slotIndex, name)] = attachment;
    }

    public Attachment? GetAttachment(int slotIndex, string name) => attachments.GetValueOrDefault((slotIndex, name));

    public bool RemoveAttachment(int slotIndex, string name) => attachments.Remove((slotIndex, name));

    public void Clear() => attachments.Clear();

    /// <summary>Adds every entry of <paramref name="other"/>, sharing its attachment objects; its entries win.</summary>
    public void AddSkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (key, attachment) in other.attachments.ToArray()) attachments[key] = attachment;
    }

    /// <summary>Adds a copy of every attachment of <paramref name="other"/>, so later changes to either skin's objects stay apart.</summary>
    public void CopySkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var (key, attachment) in other.attachments.ToArray()) attachments[key] = attachment.Copy();
    }

    /// <summary>
    /// On a skin change, gives each slot that shows one of <paramref name="oldSkin"/>'s attachments this skin's
    /// attachment of the same name, when this skin has one.
    /// </summary>
    internal void AttachAll(Skeleton skeleton, Skin oldSkin)
    {
        foreach (var ((slotIndex, name), oldAttachment) in oldSkin.attachments)
        {
            if (slotIndex >= skeleton.Slots.Count) continue;
            var slot = skeleton.Slots[slotIndex];
            if (slot.Attachment != oldAttachment) continue;
            var replacement = GetAttachment(slotIndex, name);
            if (replacement != null) slot.Attachment = replacement;
        }
    }

    public override string ToString() => $"Skin {Name} ({Count})";
}
