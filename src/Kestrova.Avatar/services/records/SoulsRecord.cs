/*
 * Gives the rest of the program a typed view of one soul document, with no logic of its own. Each
 * attribute string is the stored field's key, so a C# property can be renamed freely, while
 * changing a key cuts it off from the data already saved. Service supplies the repository through
 * which these objects are loaded and stored.
 */
using Kestrova.Cloud.Documents;

/// <summary>A character a user created in a world, or the user's twin, from the "souls" collection.</summary>
[FirestoreData]
public class SoulsRecord
{
    public const string CollectionName = "souls";

    /// <summary>The repository of "souls".</summary>
    public static FirestoreService<SoulsRecord> Service => FirestoreService<SoulsRecord>.CreateByCollectionType(CollectionName);

    /// <summary>
    /// Id and Reference carry the same attribute; the property's type decides whether it receives
    /// the text or the reference.
    /// </summary>
    [FirestoreDocumentId]
    public string? Id { get; set; }

    [FirestoreDocumentId]
    public DocumentReference? Reference { get; set; }

    [FirestoreProperty("avatar")]
    public string? Avatar { get; set; }

    [FirestoreProperty("introduction")]
    public string? Introduction { get; set; }

    [FirestoreProperty("name")]
    public string? Name { get; set; }

    [FirestoreProperty("state")]
    public string? State { get; set; }

    [FirestoreProperty("location")]
    public string? Location { get; set; }

    [FirestoreProperty("color")]
    public int Color { get; set; }

    [FirestoreProperty("soul_type")]
    public string? SoulType { get; set; }

    [FirestoreProperty("is_thrill")]
    public bool IsThrill { get; set; }

    [FirestoreProperty("is_comfort")]
    public bool IsComfort { get; set; }

    [FirestoreProperty("is_rant")]
    public bool IsRant { get; set; }

    /// <summary>
    /// The key is "is_lol"; the underscore in the C# name plays no part in storage.
    /// </summary>
    [FirestoreProperty("is_lol")]
    public bool Is_Lol { get; set; }

    [FirestoreProperty("is_deleted")]
    public bool IsDeleted { get; set; }

    /// <summary>
    /// A DateTime cannot be null, so test IsDeleted, not this, to learn whether the soul is
    /// deleted.
    /// </summary>
    [FirestoreProperty("deleted_at")]
    public DateTime DeletedAt { get; set; }

    /// <summary>
    /// The world is stored twice, here as a reference and below as text. Nothing in this class
    /// keeps the two in step, so code that changes one must change the other.
    /// </summary>
    [FirestoreProperty("world_ref")]
    public DocumentReference? WorldRef { get; set; }

    [FirestoreProperty("world_id")]
    public string? WorldId { get; set; }

    [FirestoreProperty("age")]
    public int Age { get; set; }

    /// <summary>
    /// A number here but text in UsersRecord, so the two cannot be compared without a conversion.
    /// </summary>
    [FirestoreProperty("gender")]
    public int Gender { get; set; }

    [FirestoreProperty("is_twin")]
    public bool IsTwin { get; set; }

    /// <summary>The user who made the soul, in "users".</summary>
    [FirestoreProperty("created_by")]
    public DocumentReference? CreatedBy { get; set; }

    [FirestoreProperty("created_at")]
    public DateTime CreatedAt { get; set; }

    /// <summary>Free text here, unlike the user's birthday which is a timestamp.</summary>
    [FirestoreProperty("birthday")]
    public string? Birthday { get; set; }

    [FirestoreProperty("is_inactive")]
    public bool IsInactive { get; set; }

    [FirestoreProperty("insensitive_name")]
    public string? InsensitiveName { get; set; }

    [FirestoreProperty("completion_score")]
    public int CompletionScore { get; set; }

    [FirestoreProperty("is_avatar_created", ConverterType = typeof(BoolWithNullFalseConverter))]
    public bool IsAvatarCreated { get; set; }

    /// <summary>
    /// The converter passes text through and throws FirestoreConversionException for a number or a
    /// flag, so one corrupt value surfaces as an error rather than as an odd path.
    /// </summary>
    [FirestoreProperty("avatar_photo_path", ConverterType = typeof(StringWithNullConverter))]
    public string? AvatarPhotoPath { get; set; }

    [FirestoreProperty("is_avatar_photo_uploaded", ConverterType = typeof(BoolWithNullFalseConverter))]
    public bool IsAvatarPhotoUploaded { get; set; }
}
