using Kestrova.Cloud.Documents;

/// <summary>One palette: its code names a ColorSettingsCode member, kept as text since settings are open-ended.</summary>
[FirestoreData]
public class EquipsColorSettingRecord
{
    [FirestoreProperty("color_setting_code")]
    public string? ColorSettingCode { get; set; }

    [FirestoreProperty("color_settings")]
    public List<EquipsColorRecord>? ColorSettings { get; set; }
}
