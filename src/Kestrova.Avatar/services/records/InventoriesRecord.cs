using Kestrova.Cloud.Documents;

/// <summary>A user's inventory in the "inventories" collection; its owned copies live beneath it.</summary>
[FirestoreData]
public class InventoriesRecord
{
    public const string CollectionName = "inventories";

    /// <summary>The repository of "inventories".</summary>
    public static FirestoreService<InventoriesRecord> Service => FirestoreService<InventoriesRecord>.CreateByCollectionType(CollectionName);

    [FirestoreDocumentId]
    public string? Id { get; set; }

    private DocumentReference? reference;

    [FirestoreDocumentId]
    public DocumentReference? Reference
    {
        get => reference;
        set
        {
            reference = value;
            // The copies of an inventory live beneath it, so its repository comes with its reference.
            EquipsCollectionService = value is null ? null : EquipsCollectionRecord.GetServiceByRef(value);
        }
    }

    /// <summary>The repository of this inventory's "equips_collection"; null until the reference is set.</summary>
    public FirestoreService<EquipsCollectionRecord>? EquipsCollectionService { get; private set; }

    [FirestoreProperty("quantity")]
    public int Quantity { get; set; }

    [FirestoreProperty("owner_id")]
    public string? OwnerId { get; set; }

    [FirestoreProperty("owner_ref")]
    public DocumentReference? OwnerRef { get; set; }

    [FirestoreProperty("created_at")]
    public DateTime CreatedAt { get; set; }

    [FirestoreProperty("is_discount")]
    public bool IsDiscount { get; set; }

    [FirestoreProperty("is_deleted")]
    public bool IsDeleted { get; set; }
}
