using System.Collections.Concurrent;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The outfit state of one visit of the customisation screen: the selection, the button lists and
/// grids per type, the load handles, the not-saved flag and the price of what is to be bought.
/// Main thread only, except the attachment cache.
/// </summary>
public class EquipsManager : SingletonMono<EquipsManager>
{
    /// <summary>The outfit being edited: at most one item per type; a suit is one entry.</summary>
    public Dictionary<EquipType, EquipAssetItemModel> selectedEquipsDict = new();

    /// <summary>Attachments cloned by the skeleton assembly, by "{asset}_{template}"; filled and read from any thread.</summary>
    public ConcurrentDictionary<string, Attachment> renderedAttachments = new();

    public EquipType curEquipType;

    /// <summary>Configured: the types the user may leave empty.</summary>
    public List<EquipType> EquipTypesCanUnequip = new();

    /// <summary>Configured: the types of each tab category.</summary>
    public List<EquipType> FacialEquipType = new();
    public List<EquipType> ClothesEquipType = new();

    /// <summary>What the avatar wore when the screen opened, one per item code; the save tells unchanged items by it.</summary>
    public List<EquipAssetItemModel> preEquippedEquips = new();

    /// <summary>Configured: stand-by pieces for types that may not stay bare; the first of a type wins.</summary>
    public List<EquipAssetSO?> DefaultEquipAssets = new();

    public bool IsShowOwnedOnly;

    /// <summary>Configured: every grid loader of the screen.</summary>
    public List<EquipAssetSOLoader> equipAssetLoaders = new();

    public bool IsFacialNewTabAvailable;
    public bool IsClothesNewTabAvailable;

    /// <summary>The catalogue's loads for this visit, by asset kind name followed by the code or type name, counted by their users.</summary>
    public readonly AssetHandleCache assetHandles = new();

    /// <summary>The handles the catalogue holds now, by key.</summary>
    public IReadOnlyDictionary<string, AssetHandle> assetHandleDict => assetHandles.Handles;

    /// <summary>The button list of each type, made the first time its grid opens.</summary>
    public Dictionary<EquipType, List<EquipItemModel>> equipAssetsByEquipType = new();

    private readonly Dictionary<EquipType, EquipType> conflicEquipTypeDict = new()
    {
        [EquipType.Skirt] = EquipType.Trousers,
        [EquipType.Trousers] = EquipType.Skirt,
    };

    private bool isNotSaved;
    public double totalBuyEquipsStars;
    private EquipAssetSOLoader? newFacialAssetSOLoader;
    private EquipAssetSOLoader? newClothesAssetSOLoader;

    /// <summary>Types that cannot be worn together.</summary>
    public IReadOnlyDictionary<EquipType, EquipType> ConflicEquipTypeDict => conflicEquipTypeDict;

    /// <summary>Every write is announced, changed or not, so the update button always follows it.</summary>
    public bool IsNotSaved
    {
        get => isNotSaved;
        set
        {
            isNotSaved = value;
            EventBus.Send(new SaveStatusChangedEvent(value));
        }
    }

    public double TotalBuyEquipsStars
    {
        get
        {
            totalBuyEquipsStars = CalculateTotalBuyEquipsStars();
            return totalBuyEquipsStars;
        }
    }

    public EquipAssetSOLoader? NewFacialAssetSOLoader => NewTabLoader(ref newFacialAssetSOLoader, EquipCategory.Facial);

    public EquipAssetSOLoader? NewClothesAssetSOLoader => NewTabLoader(ref newClothesAssetSOLoader, EquipCategory.Clothes);

    /// <summary>Stars to pay: worn items that are neither owned nor free. Prices are whole stars.</summary>
    public double CalculateTotalBuyEquipsStars()
    {
        long total = 0;
        foreach (var item in selectedEquipsDict.Values)
            if (!item.IsFree && !item.IsOwned && item.IsEquipped) total += item.ActualPrice;
        return total;
    }

    /// <summary>Worn items not owned yet, free ones included (they are "bought" for nothing), in the outfit's order.</summary>
    public EquipAssetItemModel[] GetEquipsTobuy() =>
        selectedEquipsDict.Values.Where(item => !item.IsOwned && item.IsEquipped).ToArray();

    /// <summary>The open tab, by its type's member name; a name that is no member opens the skin tab.</summary>
    public void ChangeCurEquipType(string? curEquipTypeName) =>
        curEquipType = curEquipTypeName != null && Enum.GetNames<EquipType>().Contains(curEquipTypeName, StringComparer.Ordinal)
            ? Enum.Parse<EquipType>(curEquipTypeName)
            : EquipType.Skin;

    public void ChangeSelectedEquipColor(EquipSelectedColorRecord equipSelectedColorRecord, EquipType equipType)
    {
        if (!selectedEquipsDict.TryGetValue(equipType, out var item)) return;
        item.IsColorChanged = true;
        item.SelectedColor = equipSelectedColorRecord;
    }

    /// <summary>
    /// Fills the outfit from the avatar's saved items, one after another. Entries whose record or asset
    /// object is missing are skipped; of two entries of one type the later wins.
    /// </summary>
    public async Task InitialSelectedEquipAssetItems()
    {
        var store = FirestoreDataManager.Instance;
        var recordsById = new Dictionary<string, EquipsRecord>(StringComparer.Ordinal);
        foreach (var record in store.AllEquips)
            if (record?.Id is { } id) recordsById.TryAdd(id, record);

        foreach (var entry in store.AllEquippedEquipsCols.ToList())
        {
            if (entry?.EquipId is not { } equipId || !recordsById.TryGetValue(equipId, out var record)) continue;
            if (record.Type == EquipType.UnSupport) continue;
            var asset = await EquipAssetService.LoadEquipAssetByCode(record.ItemCode);
            if (asset == null) continue;

            var item = new EquipAssetItemModel
            {
                ItemCode = record.ItemCode,
                EquipType = record.Type,
                IsDefault = record.IsDefault,
                IsDiscount = record.IsDiscount,
                SkinType = record.SkinType,
                Record = record,
                // What the avatar already wears costs nothing more, whatever the list price.
                ActualPrice = record.Rarity != 0 ? record.CurrentPrice : 0,
                IsFree = record.Rarity == 0,
                EquipCollectionId = entry.Id,
                SelectedColor = entry.EquipSelectedColor,
                IsOwned = true,
                IsEquipped = true,
                IsColorChanged = false,
                VisualSprite = asset.visualSprite,
                EquipAsset = asset,
            };
            preEquippedEquips.RemoveAll(p => string.Equals(p.ItemCode, item.ItemCode, StringComparison.Ordinal));
            preEquippedEquips.Add(item);
            selectedEquipsDict[record.Type] = item;
        }
    }

    /// <summary>
    /// Takes over what the cloud says is owned, by catalogue id, into the outfit being edited and the button
    /// lists, leaving the outfit itself as it is: what is worn stays worn, only whether it is still to be
    /// bought changes.
    /// </summary>
    public void ApplyOwnership(IReadOnlySet<string> ownedEquipIds, IEnumerable<EquipItemModel> newItems)
    {
        ArgumentNullException.ThrowIfNull(ownedEquipIds);
        ArgumentNullException.ThrowIfNull(newItems);
        bool Owned(EquipItemModel item) => item.Record?.Id is { } id && ownedEquipIds.Contains(id);
        foreach (var item in selectedEquipsDict.Values) item.IsOwned = Owned(item);
        foreach (var item in equipAssetsByEquipType.Values.SelectMany(list => list).Concat(newItems)) item.IsOwned = Owned(item);
    }

    /// <summary>The grid of one type; none when the screen has no grid for it.</summary>
    public EquipAssetSOLoader? GetEquipAssetLoaderByType(EquipType equipType) =>
        equipAssetLoaders.FirstOrDefault(l => l is { IsDestroyed: false } && l.EquipTypeToLoad == equipType);

    public EquipAssetSOLoader? GetNewEquipAssetLoaderByType(EquipCategory newEquipCategory) => newEquipCategory switch
    {
        EquipCategory.Facial => NewFacialAssetSOLoader,
        EquipCategory.Clothes => NewClothesAssetSOLoader,
        _ => null,
    };

    /// <summary>Forgets the visit: outfit, lists, prices, attachments and every load still held.</summary>
    public void Clean()
    {
        preEquippedEquips.Clear();
        selectedEquipsDict.Clear();
        foreach (var list in equipAssetsByEquipType.Values) list.Clear();
        equipAssetsByEquipType.Clear();
        totalBuyEquipsStars = 0;
        renderedAttachments.Clear();
        assetHandles.ReleaseAll();
    }

    private EquipAssetSOLoader? NewTabLoader(ref EquipAssetSOLoader? cached, EquipCategory category)
    {
        if (cached is { IsDestroyed: false }) return cached;
        cached = equipAssetLoaders.FirstOrDefault(l => l is { IsDestroyed: false, IsNewTab: true }
                                                       && l.EquipCategory == category
                                                       && l.EquipTypeToLoad == EquipType.UnSupport);
        return cached;
    }
}
