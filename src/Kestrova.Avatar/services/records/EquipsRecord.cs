/*
 * Maps catalogue documents to typed properties by stored field name and supplies the repository
 * that reads them. Service goes through the shared FirestoreService cache, whose GetQueryList
 * leaves out a document that fails conversion, so a property type that rejects stored data makes
 * its entry vanish from lists. The two badge windows avoid this for their bounds by using a
 * converter that falls back to a default date.
 */
using Kestrova.Cloud.Documents;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>One catalogue entry of the "equips" collection.</summary>
[FirestoreData]
public class EquipsRecord
{
    /// <summary>
    /// Also forms the cache key, here "collection_equips".
    /// </summary>
    public const string CollectionName = "equips";

    /// <summary>The repository of "equips".</summary>
    public static FirestoreService<EquipsRecord> Service => FirestoreService<EquipsRecord>.CreateByCollectionType(CollectionName);

    [FirestoreDocumentId]
    public string? Id { get; set; }

    [FirestoreDocumentId]
    public DocumentReference? Reference { get; set; }

    [FirestoreProperty("display_name")]
    public string? DisplayName { get; set; }

    [FirestoreProperty("description")]
    public string? Description { get; set; }

    [FirestoreProperty("gender")]
    public string? Gender { get; set; }

    [FirestoreProperty("skin_type")]
    public string? SkinType { get; set; }

    [FirestoreProperty("original_price")]
    public long OriginalPrice { get; set; }

    [FirestoreProperty("current_price")]
    public long CurrentPrice { get; set; }

    [FirestoreProperty("rarity")]
    public long Rarity { get; set; }

    [FirestoreProperty("type")]
    public EquipType Type { get; set; }

    [FirestoreProperty("sub_type")]
    public string? SubType { get; set; }

    [FirestoreProperty("item_code")]
    public string? ItemCode { get; set; }

    [FirestoreProperty("can_custom_color")]
    public bool CanCustomColor { get; set; }

    [FirestoreProperty("custom_color_type")]
    public string? CustomColorType { get; set; }

    /// <summary>
    /// Null when never assigned, so check it before reading the hints.
    /// </summary>
    [FirestoreProperty("equips_property")]
    public EquipsPropertyRecord? EquipsProperty { get; set; }

    [FirestoreProperty("can_sell_alone")]
    public bool CanSellAlone { get; set; }

    [FirestoreProperty("sequence")]
    public long Sequence { get; set; }

    [FirestoreProperty("is_default")]
    public bool IsDefault { get; set; }

    [FirestoreProperty("is_discount")]
    public bool IsDiscount { get; set; }

    [FirestoreProperty("is_active")]
    public bool IsActive { get; set; }

    [FirestoreProperty("is_deleted")]
    public bool IsDeleted { get; set; }

    [FirestoreProperty("is_production")]
    public bool IsProduction { get; set; }

    [FirestoreProperty("created_at")]
    public DateTime CreatedAt { get; set; }

    [FirestoreProperty("updated_at")]
    public DateTime UpdatedAt { get; set; }

    [FirestoreProperty("routine_superscript_id", ConverterType = typeof(StringWithNullConverter))]
    public string? RoutineSuperscriptId { get; set; }

    /// <summary>
    /// Text such as "Timestamp: soon" loses its prefix, fails to parse as a date and is read as
    /// DateTime.MinValue.
    /// </summary>
    [FirestoreProperty("routine_started_at", ConverterType = typeof(DateTimeWithDefaultConverter))]
    public DateTime RoutineStartedAt { get; set; }

    /// <summary>
    /// An unreadable end becomes DateTime.MinValue, the same value an unassigned property has, so
    /// it lies before any present time.
    /// </summary>
    [FirestoreProperty("routine_ended_at", ConverterType = typeof(DateTimeWithDefaultConverter))]
    public DateTime RoutineEndedAt { get; set; }

    [FirestoreProperty("serie_superscript_id", ConverterType = typeof(StringWithNullConverter))]
    public string? SerieSuperscriptId { get; set; }

    [FirestoreProperty("serie_started_at", ConverterType = typeof(DateTimeWithDefaultConverter))]
    public DateTime SerieStartedAt { get; set; }

    [FirestoreProperty("serie_ended_at", ConverterType = typeof(DateTimeWithDefaultConverter))]
    public DateTime SerieEndedAt { get; set; }
}
