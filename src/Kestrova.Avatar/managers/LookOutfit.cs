using Kestrova.Cloud.Documents;
using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>What a saved look holds against the catalogue as this user sees it now.</summary>
public sealed record LookContents(IReadOnlyList<(EquipsRecord Record, EquipSelectedColorRecord Color)> Items, int LeftOut, int ToBuy, long Price)
{
    /// <summary>"2 to buy · ★ 85", or "All owned".</summary>
    public string PriceCaption => ToBuy == 0 ? "All owned" : $"{ToBuy} to buy · ★ {Price}";
}

/// <summary>
/// Between the outfit on the avatar and a saved look: the items worn now as a look's entries, what a look
/// holds against the catalogue, and wearing a look as one outfit edit. Wearing goes through the same put-on
/// and take-off operations as a tap on a card, so every selection and conflict rule holds (a suit and its
/// pieces never clash, skirt or trousers, mandatory types never bare), the outfit history records it as one
/// step and the outfit is marked not saved. Items the user does not own are worn as any unowned item is and
/// the save buys them; items the catalogue no longer offers this user are left out. Main thread only.
/// </summary>
public static class LookOutfit
{
    /// <summary>The worn items as a look's entries, in the outfit's order of types.</summary>
    public static List<LookEquipRecord> Current()
    {
        ThreadGuard.AssertMainThread(nameof(Current));
        if (EquipsManager.GetInstance() is not { IsDestroyed: false } manager) return [];
        var entries = new List<LookEquipRecord>();
        foreach (var (_, item) in manager.selectedEquipsDict.OrderBy(kv => kv.Key))
        {
            if (item.Record?.Id is not { } id || EquipsRecord.Service.GetDocRefById(id) is not { } reference) continue;
            var color = item.SelectedColor;
            entries.Add(new LookEquipRecord { EquipRef = reference, ColorTop = color.ColorTop, ColorMid = color.ColorMid, ColorBottom = color.ColorBottom });
        }
        return entries;
    }

    /// <summary>The look's items the catalogue offers this user, how many it does not, and what is still to buy.</summary>
    public static LookContents Contents(LooksRecord look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var store = FirestoreDataManager.Instance;
        var byId = new Dictionary<string, EquipsRecord>(StringComparer.Ordinal);
        foreach (var record in store.AllEquips)
            if (record?.Id is { } id) byId.TryAdd(id, record);
        var owned = OwnedIds(store);
        var items = new List<(EquipsRecord, EquipSelectedColorRecord)>();
        int leftOut = 0, toBuy = 0;
        long price = 0;
        var types = new HashSet<EquipType>();
        foreach (var entry in look.Equips ?? [])
        {
            if (entry?.EquipRef is not { } reference || !IsCatalogueEntry(reference) || !byId.TryGetValue(reference.Id, out var record)
                || record.Type == EquipType.UnSupport || !types.Add(record.Type))
            {
                leftOut++;
                continue;
            }
            items.Add((record, entry.Color));
            if (owned.Contains(record.Id!)) continue;
            toBuy++;
            if (record.Rarity != 0) price += record.CurrentPrice;
        }
        return new LookContents(items, leftOut, toBuy, price);
    }

    /// <summary>
    /// Dresses the avatar in the look: its items' assets load side by side first, then the outfit changes in
    /// one edit. The answer is how many of the look's items were left out.
    /// </summary>
    public static async Task<int> Wear(LooksRecord look)
    {
        ArgumentNullException.ThrowIfNull(look);
        ThreadGuard.AssertMainThread(nameof(Wear));
        if (EquipsManager.GetInstance() is not { IsDestroyed: false } manager) return 0;
        var contents = Contents(look);
        var owned = OwnedIds(FirestoreDataManager.Instance);
        var codes = contents.Items.Select(i => i.Record.ItemCode).Where(c => !string.IsNullOrEmpty(c)).Distinct().ToList();
        // What comes off is loaded again to be taken off (and a skirt to give way to trousers): side by side too.
        var worn = manager.selectedEquipsDict.Values.Select(i => i.ItemCode).Where(c => !string.IsNullOrEmpty(c) && !codes.Contains(c)).Distinct().ToList();
        // One use of each asset is held across the edit, so the put-ons and take-offs below find them loaded.
        var assets = await Task.WhenAll(codes.Concat(worn).Select(EquipAssetService.LoadEquipAssetByCode));
        try
        {
            var leftOut = contents.LeftOut + codes.Where((_, i) => assets[i] == null).Count();
            var loaded = codes.Where((_, i) => assets[i] != null).ToHashSet(StringComparer.Ordinal);
            var wear = contents.Items.Where(i => loaded.Contains(i.Record.ItemCode ?? ""))
                .Select(i => (Item: Model(manager, i.Record, owned), i.Color)).ToList();
            if (manager.IsDestroyed) return leftOut;
            using var edit = OutfitHistory.BeginEdit();
            manager.IsNotSaved = true;
            await Dress(manager, wear.Select(w => w.Item).ToList());
            foreach (var (item, color) in wear) Colour(manager, item, color);
            return leftOut;
        }
        finally
        {
            foreach (var (code, asset) in codes.Concat(worn).Zip(assets))
                if (asset != null) EquipAssetService.ReleaseHandle<EquipAssetSO>(code!);
        }
    }

    private static async Task Dress(EquipsManager manager, List<EquipItemModel> items)
    {
        var suit = items.FirstOrDefault(i => i.EquipType == EquipType.Suit);
        var covered = new HashSet<EquipType>();
        if (suit != null)
        {
            if (!IsWorn(manager, suit)) await EquipAssetService.ChangeSelectedSuit(suit, true);
            if (manager.selectedEquipsDict.TryGetValue(EquipType.Suit, out var worn))
                foreach (var piece in worn.EquipAsset?.SuitEquipAssets ?? [])
                    if (piece != null) covered.Add(piece.equipType);
        }
        else if (manager.selectedEquipsDict.TryGetValue(EquipType.Suit, out var worn))
        {
            await EquipAssetService.ChangeSelectedSuit(worn, false);
        }

        // What the look leaves bare comes off, where the type may be bare; a mandatory type keeps what it has.
        var types = items.Select(i => i.EquipType).ToHashSet();
        foreach (var type in manager.selectedEquipsDict.Keys.ToList())
            if (type != EquipType.Suit && !types.Contains(type) && !covered.Contains(type) && manager.EquipTypesCanUnequip.Contains(type))
                await EquipAssetService.ChangeSelectedEquip(type, false);

        foreach (var item in items)
            if (item.EquipType != EquipType.Suit && !IsWorn(manager, item)) await EquipAssetService.ChangeSelectedEquip(item, true);
    }

    /// <summary>The look's colour where the palettes hold it and the item takes colours; the item's default otherwise.</summary>
    private static void Colour(EquipsManager manager, EquipItemModel item, EquipSelectedColorRecord color)
    {
        if (!manager.selectedEquipsDict.TryGetValue(item.EquipType, out var worn)
            || !string.Equals(worn.ItemCode, item.ItemCode, StringComparison.Ordinal)) return;
        var colours = ColorsManager.GetInstance();
        if (IsNoColour(color) || item.Record?.CanCustomColor == false || !InPalette(colours, color))
        {
            var fallback = colours.defaultColorsDict.TryGetValue(item.EquipType, out var byDefault) ? byDefault : default;
            if (IsNoColour(fallback)) colours.ColorCleanByEquipType(item.EquipType);
            else colours.ColorSelected(fallback, item.EquipType);
            manager.ChangeSelectedEquipColor(fallback, item.EquipType);
            return;
        }
        colours.ColorSelected(color, item.EquipType);
        manager.ChangeSelectedEquipColor(color, item.EquipType);
    }

    private static bool InPalette(ColorsManager colours, EquipSelectedColorRecord color) =>
        colours.EquipsColorRecords.Any(r => r != null && Same(r.RenderCodeTop, color.ColorTop) && Same(r.RenderCodeMid, color.ColorMid)
                                            && Same(r.RenderCodeBot, color.ColorBottom));

    private static bool Same(string? a, string? b) => string.Equals(a ?? "", b ?? "", StringComparison.OrdinalIgnoreCase);

    private static bool IsNoColour(EquipSelectedColorRecord c) =>
        string.IsNullOrEmpty(c.ColorTop) && string.IsNullOrEmpty(c.ColorMid) && string.IsNullOrEmpty(c.ColorBottom);

    /// <summary>The grid's own model of the item where its grid was opened, so its card's flags follow; a new one otherwise.</summary>
    private static EquipItemModel Model(EquipsManager manager, EquipsRecord record, IReadOnlySet<string> owned)
    {
        if (manager.equipAssetsByEquipType.TryGetValue(record.Type, out var list)
            && list.FirstOrDefault(i => string.Equals(i.ItemCode, record.ItemCode, StringComparison.Ordinal)) is { } shown)
            return shown;
        return new EquipItemModel(record.Type, record, null, isEquipped: false, isOwned: owned.Contains(record.Id ?? ""),
            default, visualSprite: null, leftSuperscript: null, rightSuperscript: null, isNewAsset: false);
    }

    private static bool IsWorn(EquipsManager manager, EquipItemModel item) =>
        manager.selectedEquipsDict.TryGetValue(item.EquipType, out var worn) && string.Equals(worn.ItemCode, item.ItemCode, StringComparison.Ordinal);

    private static HashSet<string> OwnedIds(FirestoreDataManager store) =>
        store.AllUnusedEquipsCols.Concat(store.AllEquippedEquipsCols)
            .Select(c => c?.EquipId ?? c?.EquipRef?.Id).OfType<string>().ToHashSet(StringComparer.Ordinal);

    /// <summary>A reference names a catalogue entry only when it is "equips/{id}".</summary>
    private static bool IsCatalogueEntry(DocumentReference reference) =>
        string.Equals(reference.Path, EquipsRecord.CollectionName + "/" + reference.Id, StringComparison.Ordinal);
}
