using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Every item of the sheet's grids as one list, in the order of the tabs and each type's own order, with
/// the search index over it: what the search results and the favourites show. Made once the sheet is up,
/// through the same catalogue service as the grids, the first time something asks for it (a search, the
/// favourites), and made again after each reload of the scene's data (a purchase changes what is owned).
/// </summary>
public class FindingCatalogue : SingletonMono<FindingCatalogue>
{
    public CustomObjectsPanel? Panel;

    private IReadOnlyList<EquipItemModel> items = [];
    private Dictionary<string, EquipItemModel> byCode = new(StringComparer.Ordinal);
    private bool stale = true;
    private bool wanted;
    private int builds;
    private Task? building;

    public IReadOnlyList<EquipItemModel> Items => items;

    public ItemSearchIndex Index { get; private set; } = new([]);

    /// <summary>Counts up each time the list is made again.</summary>
    public int Version { get; private set; }

    public bool IsReady => Version > 0;

    /// <summary>Asks for the list: it is made over the next frames, and kept up to date from then on.</summary>
    public void Request() => wanted = true;

    public EquipItemModel? Find(string? itemCode) =>
        itemCode != null && byCode.TryGetValue(itemCode, out var item) ? item : null;

    protected override void Start() =>
        EventBus.Register<PlayerModelUpdateEvent>(_ => stale = true).BindTo(SceneObject);

    protected override void Update()
    {
        if (!wanted || !stale || building is { IsCompleted: false } || Panel is not { IsStarted: true }) return;
        stale = false;
        building = Build(++builds);
    }

    private async Task Build(int build)
    {
        if (EquipsManager.GetInstance() is not { IsDestroyed: false } equips) return;
        var types = equips.equipAssetLoaders.Where(l => l is { IsDestroyed: false, IsNewTab: false })
            .Select(l => l.EquipTypeToLoad).Where(t => t != EquipType.UnSupport).Distinct().ToList();
        var made = new List<EquipItemModel>();
        foreach (var type in types)
        {
            try
            {
                made.AddRange(await EquipAssetService.GenerateEquipItemsByType(type));
            }
            catch (Exception e)
            {
                Log.Warning($"The search cannot list {type}: {e.Message}");
            }
            if (IsDestroyed || build != builds) return;
        }
        items = made;
        byCode = new Dictionary<string, EquipItemModel>(StringComparer.Ordinal);
        foreach (var item in made) byCode.TryAdd(item.ItemCode ?? "", item);
        Index = new ItemSearchIndex(made.Select(i => new ItemSearchIndex.Entry(i.Record?.DisplayName, i.Record?.Description,
            EquipTypeCaptions.Of(i.EquipType))).ToList());
        Version++;
    }
}
