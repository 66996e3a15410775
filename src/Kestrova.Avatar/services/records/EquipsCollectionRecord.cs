using Kestrova.Cloud.Documents;

/// <summary>One owned copy of a catalogue item, in an inventory's "equips_collection".</summary>
[FirestoreData]
public class EquipsCollectionRecord
{
    public const string CollectionName = "equips_collection";

    /// <summary>The repository of the copies held by the inventory <paramref name="docRef"/>.</summary>
    public static FirestoreService<EquipsCollectionRecord> GetServiceByRef(DocumentReference docRef)
    {
        ArgumentNullException.ThrowIfNull(docRef);
        return FirestoreService<EquipsCollectionRecord>.CreateBySubCollectionRef(docRef.Collection(CollectionName));
    }

    [FirestoreDocumentId]
    public string? Id { get; set; }

    [FirestoreDocumentId]
    public DocumentReference? Reference { get; set; }

    /// <summary>The catalogue entry in "equips".</summary>
    [FirestoreProperty("equip_ref")]
    public DocumentReference? EquipRef { get; set; }

    [FirestoreProperty("equip_id")]
    public string? EquipId { get; set; }

    /// <summary>Id of the avatar wearing the copy; "" when nobody does.</summary>
    [FirestoreProperty("equipped_by_id")]
    public string? EquippedById { get; set; }

    [FirestoreProperty("equip_selected_color")]
    public EquipSelectedColorRecord EquipSelectedColor { get; set; }

    /// <summary>The order that created the copy.</summary>
    [FirestoreProperty("created_order_ref")]
    public DocumentReference? CreatedOrderRef { get; set; }

    [FirestoreProperty("created_at")]
    public DateTime CreatedAt { get; set; }

    [FirestoreProperty("updated_at")]
    public DateTime UpdatedAt { get; set; }

    /// <summary>The order that last changed the copy.</summary>
    [FirestoreProperty("updated_order_ref")]
    public DocumentReference? UpdatedOrderRef { get; set; }

    [FirestoreProperty("is_deleted")]
    public bool IsDeleted { get; set; }
}
