/*
 * Gives the query tests a typed record for the documents in "equips". The names in the attributes
 * must match the fields that LocalCloudFixture seeds, while Id is filled from the document's own
 * ID.
 */
using Kestrova.Cloud.Documents;
using Kestrova.Cloud.Tests.Documents;

namespace Kestrova.Cloud.Tests.Integration;

[FirestoreData]
public sealed class EquipDoc
{
    [FirestoreDocumentId] public string Id { get; set; } = "";
    [FirestoreProperty("item_code")] public string? ItemCode { get; set; }
    /// <summary>
    /// Stored as text. A value without a matching member, such as e05's "hair", reads as
    /// Slot.UnSupport instead of failing.
    /// </summary>
    [FirestoreProperty("type")] public Slot Type { get; set; }
    [FirestoreProperty("current_price")] public long CurrentPrice { get; set; }
    [FirestoreProperty("sequence")] public long Sequence { get; set; }
    [FirestoreProperty("tags")] public List<string>? Tags { get; set; }
    [FirestoreProperty("is_active")] public bool IsActive { get; set; }
    [FirestoreProperty("created_at")] public DateTime CreatedAt { get; set; }
    [FirestoreProperty("equips_property")] public Props? Property { get; set; }
    /// <summary>
    /// The converter accepts null but not a number, so e07's 5 fails the conversion.
    /// </summary>
    [FirestoreProperty("routine_superscript_id", ConverterType = typeof(TextOnlyConverter))] public string? RoutineSuperscriptId { get; set; }
}
