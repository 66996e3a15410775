using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>The clone cache's keys, and how a long-running caller keeps the cache to what it still shows.</summary>
public partial class EquipSystem
{
    /// <summary>The cache key of the clone of <paramref name="asset"/>'s picture onto the template attachment <paramref name="templateName"/>.</summary>
    public static string CloneKey(EquipAssetSO asset, string templateName) => string.Format("{0}_{1}", asset.name, templateName);

    /// <summary>
    /// Drops every cached clone but those of <paramref name="kept"/> (a suit keeps its pieces'). The
    /// customisation screen keeps all of them for its visit, to put an item back at once; something that
    /// dresses the avatar without end would otherwise keep a picture of every item it ever showed.
    /// </summary>
    public void ForgetClonesExcept(IEnumerable<EquipAssetSO> kept)
    {
        ThreadGuard.AssertMainThread(nameof(ForgetClonesExcept));
        ArgumentNullException.ThrowIfNull(kept);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in kept.SelectMany(a => a.equipType == EquipType.Suit ? a.SuitEquipAssets.Prepend(a) : [a]))
        {
            if (equippables.FirstOrDefault(h => h.type == asset.equipType) is not { } hook) continue;
            foreach (var slotName in hook.slotsToEquip)
                if (TemplateData().FindSlot(slotName)?.AttachmentName is { } templateName) keys.Add(CloneKey(asset, templateName));
        }
        var cache = Equips().renderedAttachments;
        foreach (var key in cache.Keys)
            if (!keys.Contains(key)) cache.TryRemove(key, out _);
    }
}
