using Kestrova.Cloud.Documents;

/// <summary>A user's inventory in the "inventories" collection; its owned copies live beneath it.</summary>
[FirestoreData]
public class InventoriesRecord
{
    public const string CollectionName = "inventories";

    [FirestoreDocumentId]
    public string? Id { get; set; }

    [FirestoreDocumentId]
    public DocumentReference? Reference { get; set; }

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
