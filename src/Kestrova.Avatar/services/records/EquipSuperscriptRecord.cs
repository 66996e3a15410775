using Kestrova.Cloud.Documents;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>One badge of the "equip_superscripts" settings.</summary>
[FirestoreData]
public class EquipSuperscriptRecord
{
    /// <summary>The name that marks the badge of newly released items.</summary>
    public const string NewBadgeName = "new";

    [FirestoreProperty("created_at", ConverterType = typeof(DateTimeWithDefaultConverter))]
    public DateTime CreatedAt { get; set; }

    /// <summary>Address of the badge picture in the remote asset store.</summary>
    [FirestoreProperty("item_code", ConverterType = typeof(StringWithNullConverter))]
    public string? ItemCode { get; set; }

    [FirestoreProperty("name", ConverterType = typeof(StringWithNullConverter))]
    public string? Name { get; set; }

    [FirestoreProperty("thumbnail_url", ConverterType = typeof(StringWithNullConverter))]
    public string? ThumbnailUrl { get; set; }

    [FirestoreProperty("type")]
    public EquipSuperScriptType Type { get; set; }
}
