using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>Draws the opening outfit: the figure's base, the saved items, then stand-by pieces where a type may not stay bare.</summary>
public class InitialEquipHandler : SingletonMono<InitialEquipHandler>
{
    /// <summary>Configured: the base of the figure, always drawn first.</summary>
    public List<EquipAssetSO?> equipAssetSOs = new();

    public void EquipInitialEquips()
    {
        ThreadGuard.AssertMainThread(nameof(EquipInitialEquips));
        var manager = EquipsManager.GetInstance() is { IsDestroyed: false } m
            ? m
            : throw new InvalidOperationException("no EquipsManager in the scene to take the opening outfit from");

        // Asked for as the opening always has; a new avatar is still dressed from the configured defaults.
        AssetDeliveryService.GetInstance().GenerateRandomDefaultEquips();

        foreach (var baseAsset in equipAssetSOs)
        {
            if (baseAsset == null)
            {
                Log.Info("Initial Equiped failed with null value.");
                continue;
            }
            EquipAssetService.HandleEquipAsset(baseAsset, true, SkinTypeConstants.Nude);
            Log.Info("Initial Equiped " + baseAsset.name);
        }

        var selection = manager.selectedEquipsDict;
        EquipAssetItemModel? skirt = null;
        foreach (var (equipType, item) in selection.ToList())
        {
            if (equipType == EquipType.Skirt && selection.ContainsKey(EquipType.Trousers))
            {
                skirt = item;
                continue;
            }
            if (equipType == EquipType.Suit)
            {
                foreach (var piece in item.EquipAsset?.SuitEquipAssets ?? [])
                    if (piece != null) EquipAssetService.HandleEquipAsset(piece, true, item.SkinType);
            }
            else if (item.EquipAsset != null)
            {
                EquipAssetService.HandleEquipAsset(item.EquipAsset, true, item.SkinType);
            }
        }

        if (skirt != null)
        {
            Log.Info("Conflict Skirt & Trousers, Don't Equip" + skirt.ItemCode);
            skirt.IsEquipped = false;
            selection.Remove(EquipType.Skirt);
        }

        if (selection.TryGetValue(EquipType.Face, out var face))
            ColorsManager.GetInstance().ColorSelected(face.SelectedColor, EquipType.Skin);

        var worn = WornTypes(selection);
        foreach (var defaultAsset in manager.DefaultEquipAssets)
        {
            if (defaultAsset == null) continue;
            var equipType = defaultAsset.equipType;
            if (!worn.Contains(equipType) && !manager.EquipTypesCanUnequip.Contains(equipType))
                EquipAssetService.EquipDefaultAssetByType(equipType);
        }
    }

    /// <summary>
    /// The types the outfit covers: its own entries and the pieces of a worn suit. A suit's shirt is
    /// not a bare shirt slot, and a stand-by shirt drawn after it would hide it.
    /// </summary>
    private static HashSet<EquipType> WornTypes(Dictionary<EquipType, EquipAssetItemModel> selection)
    {
        var worn = new HashSet<EquipType>(selection.Keys);
        if (selection.TryGetValue(EquipType.Suit, out var suit))
            foreach (var piece in suit.EquipAsset?.SuitEquipAssets ?? [])
                if (piece != null) worn.Add(piece.equipType);
        return worn;
    }
}
