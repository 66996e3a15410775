using Kestrova.Cloud.Documents;

/// <summary>The settings document named "equips_colors", whose palettes sit under the same key of its extra map.</summary>
[FirestoreData]
public class EquipsColorsSettingRecord : SystemSettingsRecord
{
    public const string DocumentName = "equips_colors";

    /// <summary>The same collection read as colour settings.</summary>
    public static new FirestoreService<EquipsColorsSettingRecord> Service => FirestoreService<EquipsColorsSettingRecord>.CreateByCollectionType(CollectionName);

    [FirestoreProperty("extra")]
    public Dictionary<string, List<EquipsColorSettingRecord>>? Extra { get; set; }
}
