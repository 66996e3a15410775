using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Dresses the avatar at random through the same put-on and take-off operations as the grids, so every
/// selection and conflict rule holds: one suit at most with nothing drawn over its pieces, skirt or
/// trousers, mandatory types never left bare. Items come from the whole catalogue, or only from what the
/// user owns while the owned-only filter is on. The whole outfit is one undo step.
/// </summary>
public static class OutfitRandomizer
{
    public const string BtnRandomName = "BtnRandom";

    /// <summary>One in this many randomised outfits is a suit, when there is one to wear.</summary>
    public const int SuitOdds = 3;

    /// <summary>One in this many types that may stay bare is left bare.</summary>
    public const int BareOdds = 4;

    private static readonly EquipType[] Lower = [EquipType.Trousers, EquipType.Skirt];

    public static async Task Randomize(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        ThreadGuard.AssertMainThread(nameof(Randomize));
        if (EquipsManager.GetInstance() is not { IsDestroyed: false } manager) return;

        using var edit = OutfitHistory.BeginEdit();
        manager.IsNotSaved = true;
        var types = manager.FacialEquipType.Concat(manager.ClothesEquipType)
            .Where(t => t is not EquipType.Skin and not EquipType.UnSupport).Distinct().ToList();
        var pools = new Dictionary<EquipType, List<EquipItemModel>>();
        foreach (var type in types) pools[type] = await Candidates(manager, type);

        var covered = new HashSet<EquipType>();
        var suits = pools.GetValueOrDefault(EquipType.Suit) ?? [];
        if (suits.Count > 0 && random.Next(SuitOdds) == 0)
        {
            var suit = suits[random.Next(suits.Count)];
            await EquipAssetService.ChangeSelectedSuit(suit, true);
            if (manager.selectedEquipsDict.TryGetValue(EquipType.Suit, out var worn))
                foreach (var piece in worn.EquipAsset?.SuitEquipAssets ?? [])
                {
                    if (piece == null) continue;
                    covered.Add(piece.equipType);
                    if (manager.ConflicEquipTypeDict.TryGetValue(piece.equipType, out var other)) covered.Add(other);
                }
        }
        else if (manager.selectedEquipsDict.TryGetValue(EquipType.Suit, out var worn))
        {
            await EquipAssetService.ChangeSelectedSuit(worn, false);
        }

        // Skirt and trousers exclude each other: only one of them is drawn for.
        var lowers = Lower.Where(t => types.Contains(t) && !covered.Contains(t) && pools[t].Count > 0).ToList();
        var lower = lowers.Count > 0 ? lowers[random.Next(lowers.Count)] : (EquipType?)null;

        foreach (var type in types)
        {
            if (type == EquipType.Suit || covered.Contains(type)) continue;
            if (Lower.Contains(type) && type != lower) continue;
            var pool = pools[type];
            var removable = manager.EquipTypesCanUnequip.Contains(type);
            if (removable && (pool.Count == 0 || random.Next(BareOdds) == 0))
            {
                if (manager.selectedEquipsDict.ContainsKey(type)) await EquipAssetService.ChangeSelectedEquip(type, false);
                continue;
            }
            if (pool.Count == 0) continue;
            var item = pool[random.Next(pool.Count)];
            if (manager.selectedEquipsDict.TryGetValue(type, out var current)
                && string.Equals(current.ItemCode, item.ItemCode, StringComparison.Ordinal)) continue;
            await EquipAssetService.ChangeSelectedEquip(item, true);
        }
    }

    /// <summary>The grid's own item list where the grid was opened (so its flags follow), the catalogue's otherwise.</summary>
    private static async Task<List<EquipItemModel>> Candidates(EquipsManager manager, EquipType type)
    {
        var items = manager.equipAssetsByEquipType.TryGetValue(type, out var list)
            ? list
            : await EquipAssetService.GenerateEquipItemsByType(type);
        return items.Where(i => !manager.IsShowOwnedOnly || i.IsOwned).ToList();
    }
}
