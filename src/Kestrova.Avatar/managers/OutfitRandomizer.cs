using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Dresses the avatar at random through the same put-on and take-off operations as the grids, so every
/// selection and conflict rule holds: one suit at most with nothing drawn over its pieces, skirt or
/// trousers, mandatory types never left bare. The asset delivery service's randomised default table
/// leads: its item for a type is worn whenever the type is dressed and the item may be picked, and its
/// colours are chosen; types it does not name, and its items the user may not pick, are drawn from the
/// type's items. Items come from the whole catalogue, or only from what the user owns while the
/// owned-only filter is on. The whole outfit is one undo step.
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
        var table = AssetDeliveryService.GetInstance().GenerateRandomDefaultEquips();
        var types = manager.FacialEquipType.Concat(manager.ClothesEquipType)
            .Where(t => t is not EquipType.Skin and not EquipType.UnSupport).Distinct().ToList();
        var pools = new Dictionary<EquipType, List<EquipItemModel>>();
        foreach (var type in types) pools[type] = await Candidates(manager, type);

        // The outfit is drawn first and its assets loaded side by side, each held until it is on; only then
        // does it go on, all in one frame, so no frame shows new pieces beside old ones or in old colours.
        var held = new List<string>();
        try
        {
            var plan = await Draw(manager, random, table, types, pools, held);
            var worn = manager.selectedEquipsDict.Values.Select(i => i.ItemCode).OfType<string>().Where(c => c.Length > 0);
            var putOn = plan.Steps.Select(step => step.Item?.ItemCode).OfType<string>();
            await Hold(worn.Concat(putOn).Distinct(StringComparer.Ordinal), held);
            if (manager.IsDestroyed) return;
            await Dress(manager, plan);
            foreach (var row in table.Values) ApplyTableColour(manager, row);
        }
        finally
        {
            foreach (var code in held) EquipAssetService.ReleaseHandle<EquipAssetSO>(code);
        }
    }

    /// <summary>A random outfit: the suit or none, then type by type what goes on, or none for a type left bare.</summary>
    private sealed record Plan(EquipItemModel? Suit, List<(EquipType Type, EquipItemModel? Item)> Steps);

    /// <summary>
    /// Draws the outfit from the pools; only a chosen suit's asset is loaded here (its pieces say which types
    /// it covers), and it is held for the dressing.
    /// </summary>
    private static async Task<Plan> Draw(EquipsManager manager, Random random, Dictionary<EquipType, RandomDefaultAssetModel> table,
        List<EquipType> types, Dictionary<EquipType, List<EquipItemModel>> pools, List<string> held)
    {
        var covered = new HashSet<EquipType>();
        EquipItemModel? suit = null;
        var suits = pools.GetValueOrDefault(EquipType.Suit) ?? [];
        if (suits.Count > 0 && random.Next(SuitOdds) == 0)
        {
            suit = suits[random.Next(suits.Count)];
            if ((await Hold([suit.ItemCode ?? ""], held)).FirstOrDefault() is { } asset)
            {
                foreach (var piece in asset.SuitEquipAssets)
                {
                    if (piece == null) continue;
                    covered.Add(piece.equipType);
                    if (manager.ConflicEquipTypeDict.TryGetValue(piece.equipType, out var other)) covered.Add(other);
                }
            }
        }

        // Skirt and trousers exclude each other: only one of them is drawn for.
        var lowers = Lower.Where(t => types.Contains(t) && !covered.Contains(t) && pools[t].Count > 0).ToList();
        var lower = lowers.Count > 0 ? lowers[random.Next(lowers.Count)] : (EquipType?)null;

        var steps = new List<(EquipType, EquipItemModel?)>();
        foreach (var type in types)
        {
            if (type == EquipType.Suit || covered.Contains(type)) continue;
            if (Lower.Contains(type) && type != lower) continue;
            var pool = pools[type];
            var fromTable = TableItem(table, type, pool);
            var removable = manager.EquipTypesCanUnequip.Contains(type);
            if (fromTable == null && removable && (pool.Count == 0 || random.Next(BareOdds) == 0))
            {
                steps.Add((type, null));
                continue;
            }
            if (pool.Count == 0) continue;
            steps.Add((type, fromTable ?? pool[random.Next(pool.Count)]));
        }
        return new Plan(suit, steps);
    }

    /// <summary>Loads the assets of <paramref name="codes"/> side by side, keeping one use of each that loaded in <paramref name="held"/>.</summary>
    private static async Task<List<EquipAssetSO>> Hold(IEnumerable<string> codes, List<string> held)
    {
        var list = codes.Where(c => c.Length > 0).ToList();
        var assets = await Task.WhenAll(list.Select(EquipAssetService.LoadEquipAssetByCode));
        held.AddRange(list.Where((_, i) => assets[i] != null));
        return assets.OfType<EquipAssetSO>().ToList();
    }

    /// <summary>Puts the drawn outfit on through the grids' operations, in the order the draw made it.</summary>
    private static async Task Dress(EquipsManager manager, Plan plan)
    {
        if (plan.Suit != null) await EquipAssetService.ChangeSelectedSuit(plan.Suit, true);
        else if (manager.selectedEquipsDict.TryGetValue(EquipType.Suit, out var worn)) await EquipAssetService.ChangeSelectedSuit(worn, false);
        foreach (var (type, item) in plan.Steps)
        {
            if (item == null)
            {
                if (manager.selectedEquipsDict.ContainsKey(type)) await EquipAssetService.ChangeSelectedEquip(type, false);
                continue;
            }
            if (manager.selectedEquipsDict.TryGetValue(type, out var current)
                && string.Equals(current.ItemCode, item.ItemCode, StringComparison.Ordinal)) continue;
            await EquipAssetService.ChangeSelectedEquip(item, true);
        }
    }

    /// <summary>The table's item for the type when the type's pickable items hold it; none otherwise.</summary>
    private static EquipItemModel? TableItem(Dictionary<EquipType, RandomDefaultAssetModel> table, EquipType type, List<EquipItemModel> pool)
    {
        if (!table.TryGetValue(type, out var row) || string.IsNullOrEmpty(row.ItemCode)) return null;
        return pool.FirstOrDefault(i => string.Equals(i.ItemCode, row.ItemCode, StringComparison.Ordinal));
    }

    /// <summary>
    /// The table's colour as a palette button would choose it: on the worn item of its type, and for the
    /// skin on the face too, which is drawn in the skin's colour. A code the palettes do not hold is skipped.
    /// </summary>
    private static void ApplyTableColour(EquipsManager manager, RandomDefaultAssetModel row)
    {
        if (string.IsNullOrEmpty(row.ColorCode)) return;
        var record = FirestoreDataManager.Instance.EquipsColorsSetting?.Extra?.GetValueOrDefault(EquipsColorsSettingRecord.DocumentName)?
            .SelectMany(p => p?.ColorSettings ?? [])
            .FirstOrDefault(c => string.Equals(c?.ColorCode, row.ColorCode, StringComparison.Ordinal));
        if (record == null)
        {
            Log.Warning($"The colour {row.ColorCode} of the randomised {row.EquipType} is in no palette; it is left as it was");
            return;
        }
        if (row.EquipType == EquipType.Skin)
        {
            // As with the palette: no skin colour without a face to carry it.
            if (!manager.selectedEquipsDict.ContainsKey(EquipType.Face)) return;
            Colour(manager, record, EquipType.Skin);
            Colour(manager, record, EquipType.Face);
            return;
        }
        if (manager.selectedEquipsDict.TryGetValue(row.EquipType, out var worn) && worn.Record?.CanCustomColor != false)
            Colour(manager, record, row.EquipType);
    }

    private static void Colour(EquipsManager manager, EquipsColorRecord record, EquipType type)
    {
        var colours = ColorsManager.GetInstance();
        colours.ColorSelected(record, type);
        manager.ChangeSelectedEquipColor(colours.ParseEquipsColorRecord2EquipSelectedColorRecord(record), type);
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
