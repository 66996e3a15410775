using Kestrova.Cloud.Documents;

/// <summary>
/// One saved look of an avatar in the "looks" collection: what the avatar wore, item by item with its
/// colours, a name the user gave it, and the storage path of its small picture.
/// </summary>
[FirestoreData]
public class LooksRecord
{
    public const string CollectionName = "looks";

    /// <summary>Pictures live beside the documents under the look's own id.</summary>
    public const string PicturePrefix = "looks/";
    public const string PictureExtension = ".png";

    public static FirestoreService<LooksRecord> Service => FirestoreService<LooksRecord>.CreateByCollectionType(CollectionName);

    public static string PicturePath(string lookId) => PicturePrefix + lookId + PictureExtension;

    [FirestoreDocumentId]
    public string? Id { get; set; }

    [FirestoreProperty("created_by")]
    public DocumentReference? CreatedBy { get; set; }

    /// <summary>The id the avatar's save photos use: the user's id for a twin, else the soul's.</summary>
    [FirestoreProperty("avatar_id")]
    public string? AvatarId { get; set; }

    [FirestoreProperty("name")]
    public string? Name { get; set; }

    [FirestoreProperty("equips")]
    public List<LookEquipRecord> Equips { get; set; } = [];

    [FirestoreProperty("photo_path")]
    public string? PhotoPath { get; set; }

    [FirestoreProperty("created_at")]
    public DateTime CreatedAt { get; set; }

    [FirestoreProperty("updated_at")]
    public DateTime UpdatedAt { get; set; }
}

/// <summary>One item of a look: the catalogue entry and the colours it was worn in.</summary>
[FirestoreData]
public class LookEquipRecord
{
    [FirestoreProperty("equip_ref")]
    public DocumentReference? EquipRef { get; set; }

    [FirestoreProperty("color_top")]
    public string? ColorTop { get; set; }

    [FirestoreProperty("color_mid")]
    public string? ColorMid { get; set; }

    [FirestoreProperty("color_bottom")]
    public string? ColorBottom { get; set; }

    public EquipSelectedColorRecord Color => new(ColorTop, ColorMid, ColorBottom);
}
