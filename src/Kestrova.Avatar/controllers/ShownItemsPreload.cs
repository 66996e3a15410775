using Kestrova.Engine.Rendering;

/// <summary>
/// What the customisation scene shows before a reload, loaded again all at once: the outfit's items and
/// the "new" items' icons. The reload asks for the same things one after another, each answered a frame
/// or more after the last; loaded side by side while the data comes, they are there when it asks.
/// </summary>
public sealed class ShownItemsPreload
{
    private readonly List<string> outfit;
    private readonly List<string> icons;
    private readonly List<(string Code, Task<EquipAssetSO?> Load)> assets = [];
    private readonly List<(string Code, Task<Sprite?> Load)> sprites = [];

    private ShownItemsPreload(List<string> outfit, List<string> icons)
    {
        this.outfit = outfit;
        this.icons = icons;
    }

    /// <summary>Notes what is shown now; nothing is loaded yet. Main thread.</summary>
    public static ShownItemsPreload Capture()
    {
        var outfit = EquipsManager.GetInstance() is { IsDestroyed: false } equips
            ? Codes(equips.selectedEquipsDict.Values.Select(i => i.ItemCode))
            : [];
        return new ShownItemsPreload(outfit, Codes(FirestoreDataManager.Instance.NewSuperscriptEquipItems.Select(i => i.ItemCode)));
    }

    /// <summary>Starts the loads; called once the outfit is emptied, so they are counted in the cache the reload fills.</summary>
    public void Start()
    {
        foreach (var code in outfit) assets.Add((code, EquipAssetService.LoadEquipAssetByCode(code)));
        foreach (var code in icons) sprites.Add((code, EquipAssetService.LoadSpriteByCode(code)));
    }

    /// <summary>Gives back this preload's use of each load that succeeded; the reload's own uses stay.</summary>
    public async Task Release()
    {
        foreach (var (code, load) in assets)
            if (await Loaded(load)) EquipAssetService.ReleaseHandle<EquipAssetSO>(code);
        foreach (var (code, load) in sprites)
            if (await Loaded(load)) EquipAssetService.ReleaseHandle<Sprite>(code);
        assets.Clear();
        sprites.Clear();
    }

    private static List<string> Codes(IEnumerable<string?> codes) =>
        codes.OfType<string>().Where(c => c.Length > 0).Distinct(StringComparer.Ordinal).ToList();

    private static async Task<bool> Loaded<T>(Task<T?> load) where T : class
    {
        try
        {
            return await load is not null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reload asked for the same item, met the same failure and said so; a failed load holds nothing.
            return false;
        }
    }
}
