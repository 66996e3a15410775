using Kestrova.Cloud.Documents;

/// <summary>The settings document named "equip_superscripts", whose badges sit under the same key of its extra map.</summary>
[FirestoreData]
public class EquipSuperscriptsSettingRecord : SystemSettingsRecord
{
    public const string DocumentName = "equip_superscripts";

    /// <summary>The same collection read as badge settings.</summary>
    public static new FirestoreService<EquipSuperscriptsSettingRecord> Service =>
        FirestoreService<EquipSuperscriptsSettingRecord>.CreateByCollectionType(CollectionName);

    [FirestoreProperty("extra")]
    public Dictionary<string, List<EquipSuperscriptRecord>>? Extra { get; set; }
}
