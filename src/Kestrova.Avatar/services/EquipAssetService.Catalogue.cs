using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

public static partial class EquipAssetService
{
    /// <summary>The buttons of one type, in catalogue order, one per item code; empty when the store has no icons for the type.</summary>
    public static async Task<List<EquipItemModel>> GenerateEquipItemsByType(EquipType equipType)
    {
        var icons = await LoadSpritesByType(equipType);
        return await GenerateEquipItemsByType(equipType, icons);
    }

    /// <summary>The same list built from icons already loaded for the type (their names are item codes).</summary>
    public static async Task<List<EquipItemModel>> GenerateEquipItemsByType(EquipType equipType, IReadOnlyList<Sprite>? icons)
    {
        if (icons == null || icons.Count == 0) return new List<EquipItemModel>();
        var store = FirestoreDataManager.Instance;
        var items = JoinTypeItems(equipType, store.AllEquips, icons, store.AllUnusedEquipsCols, store.AllEquippedEquipsCols,
            store.NewEquipSuperscriptRecord, store.ServerTimestampNow, store.EquipIds);
        foreach (var item in items) await AssignSuperscripts(item);
        return items;
    }

    /// <summary>
    /// Rebuilds the store's list of items carrying the "new" badge. Without a badge named "new" the
    /// list is left as it was; items whose icon the store cannot give are left out.
    /// </summary>
    public static async Task GenerateNewEquipItemsByType()
    {
        var store = FirestoreDataManager.Instance;
        var newBadge = store.NewEquipSuperscriptRecord;
        if (newBadge == null) return;

        var now = store.ServerTimestampNow;
        var candidates = store.AllEquips.Where(r => r != null && r.Type != EquipType.UnSupport && IsNewAsset(r, newBadge, now)).ToList();
        if (candidates.Count == 0)
        {
            store.NewSuperscriptEquipItems = new List<EquipItemModel>();
            return;
        }

        var items = JoinNewItems(candidates, store.AllUnusedEquipsCols, store.AllEquippedEquipsCols);
        foreach (var item in items)
        {
            item.VisualSprite = await LoadSpriteByCode(item.ItemCode);
            await AssignSuperscripts(item);
        }
        store.NewSuperscriptEquipItems = items.Where(i => i.VisualSprite != null).ToList();
    }

    /// <summary>The badge picture for <paramref name="itemCode"/> while its window is open; cached per code, misses are not.</summary>
    public static async Task<Sprite?> GetDisplaySuperscriptSprite(string? itemCode, DateTime startTime, DateTime endTime)
    {
        var store = FirestoreDataManager.Instance;
        if (string.IsNullOrEmpty(itemCode) || !IsWindowOpen(startTime, endTime, store.ServerTimestampNow)) return null;
        if (store.SuperscriptSprites.TryGetValue(itemCode, out var cached) && IsAlive(cached)) return cached;

        var sprite = await LoadSpriteByCode(itemCode);
        if (sprite == null) return null;
        store.SuperscriptSprites[itemCode] = sprite;
        return sprite;
    }

    /// <summary>The catalogue entry wrapped with its asset object; the object is empty when the store has none.</summary>
    public static async Task<EquipAssetItemModel> GetEquipAsset(EquipItemModel equip)
    {
        ArgumentNullException.ThrowIfNull(equip);
        var asset = await LoadEquipAssetByCode(equip.ItemCode);
        return new EquipAssetItemModel(equip, asset);
    }

    /// <summary>The serie badge goes top left, the routine badge top right.</summary>
    private static async Task AssignSuperscripts(EquipItemModel item)
    {
        var record = item.Record!;
        var left = string.IsNullOrEmpty(record.SerieSuperscriptId)
            ? null
            : await GetDisplaySuperscriptSprite(record.SerieSuperscriptId, record.SerieStartedAt, record.SerieEndedAt);
        var right = string.IsNullOrEmpty(record.RoutineSuperscriptId)
            ? null
            : await GetDisplaySuperscriptSprite(record.RoutineSuperscriptId, record.RoutineStartedAt, record.RoutineEndedAt);
        item.LeftSuperscriptSprite = left;
        item.DisplayLeftSuperscript = left != null;
        item.RightSuperscriptSprite = right;
        item.DisplayRightSuperscript = right != null;
    }

    private static bool IsAlive(Sprite? sprite) => sprite != null && !sprite.Texture.IsDisposed;
}
