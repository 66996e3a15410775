/// <summary>
/// What one load of the data store read for one user and one avatar. A load builds its set beside the
/// published one and publishes it whole with a single swap, so a reader sees one load, never half of two;
/// the store never changes a set, or a list in it, once it is published: every change is a new set.
/// </summary>
public sealed record FirestoreWorkingSet
{
    /// <summary>An empty set, its server clock the device's time now, keeping what a clean keeps.</summary>
    public static FirestoreWorkingSet Cleaned(FirestoreWorkingSet? before) => new()
    {
        IsTwin = before?.IsTwin ?? false,
        EquipSuperscriptsSetting = before?.EquipSuperscriptsSetting ?? [],
    };

    public bool IsTwin { get; init; }

    public bool NeedTransferEquips { get; init; }

    public UsersRecord? CurrentUser { get; init; }

    public SoulsRecord? CurrentUGC { get; init; }

    public InventoriesRecord? CurrentInventory { get; init; }

    public EquipsColorsSettingRecord? EquipsColorsSetting { get; init; }

    public List<EquipSuperscriptRecord> EquipSuperscriptsSetting { get; init; } = [];

    public List<EquipsRecord> AllEquips { get; init; } = [];

    public List<EquipItemModel> NewSuperscriptEquipItems { get; init; } = [];

    public List<EquipsCollectionRecord> AllUnusedEquipsCols { get; init; } = [];

    public List<EquipsCollectionRecord> AllEquippedEquipsCols { get; init; } = [];

    public DateTime ServerTimestampNow { get; init; } = DateTime.Now;
}
