using Kestrova.Cloud.Documents;

/// <summary>
/// A user's favourite items, one document per user in "favourites" whose id is the user's id: who keeps
/// it, the catalogue entries it names (at most <see cref="MaxEquips"/>) and when it last changed.
/// </summary>
[FirestoreData]
public class FavouritesRecord
{
    public const string CollectionName = "favourites";

    public const int MaxEquips = 500;

    public static FirestoreService<FavouritesRecord> Service => FirestoreService<FavouritesRecord>.CreateByCollectionType(CollectionName);

    [FirestoreDocumentId]
    public string? Id { get; set; }

    [FirestoreProperty("created_by")]
    public DocumentReference? CreatedBy { get; set; }

    [FirestoreProperty("equips")]
    public List<DocumentReference>? Equips { get; set; }

    [FirestoreProperty("updated_at")]
    public DateTime UpdatedAt { get; set; }
}
