/*
 * Gives the rest of the program a typed view of one user document, with no logic of its own. The
 * attribute strings are the stored keys and must match the saved data, whatever the C# properties
 * are called. Objects of this class are loaded and stored through the repository that Service
 * returns.
 */
using Kestrova.Cloud.Documents;

/// <summary>One signed-up user of the "users" collection.</summary>
[FirestoreData]
public class UsersRecord
{
    public const string CollectionName = "users";

    /// <summary>The repository of "users".</summary>
    public static FirestoreService<UsersRecord> Service => FirestoreService<UsersRecord>.CreateByCollectionType(CollectionName);

    /// <summary>
    /// Filled from the document's identity rather than from a stored field, as is Reference below;
    /// the property types tell the two forms apart.
    /// </summary>
    [FirestoreDocumentId]
    public string? Id { get; set; }

    [FirestoreDocumentId]
    public DocumentReference? Reference { get; set; }

    [FirestoreProperty("display_name")]
    public string? DisplayName { get; set; }

    [FirestoreProperty("email")]
    public string? Email { get; set; }

    /// <summary>
    /// Not nullable, so a missing birthday cannot be recognised by a null test.
    /// </summary>
    [FirestoreProperty("birthday")]
    public DateTime Birthday { get; set; }

    /// <summary>
    /// Text here, whereas SoulsRecord keeps its gender as a number.
    /// </summary>
    [FirestoreProperty("gender")]
    public string? Gender { get; set; }

    [FirestoreProperty("photo_url")]
    public string? PhotoUrl { get; set; }

    [FirestoreProperty("created_time")]
    public DateTime CreatedTime { get; set; }

    /// <summary>
    /// The balance as of the last load; it can lag behind the cloud until the data is loaded again,
    /// as the customisation scene does after a save.
    /// </summary>
    [FirestoreProperty("stars")]
    public int Stars { get; set; }

    [FirestoreProperty("feedback_status")]
    public int FeedbackStatus { get; set; }

    [FirestoreProperty("referral_code")]
    public string? ReferralCode { get; set; }

    [FirestoreProperty("version")]
    public string? Version { get; set; }

    /// <summary>
    /// Whole minutes, so zones off the full hour fit: five and a half hours is 330.
    /// </summary>
    [FirestoreProperty("time_zone_offset_mins")]
    public int TimeZoneOffset_mins { get; set; }

    [FirestoreProperty("onboarding_v2_step")]
    public int OnboardingV2Step { get; set; }

    [FirestoreProperty("system_name")]
    public string? SystemName { get; set; }

    [FirestoreProperty("locale_country_code")]
    public string? LocaleCountryCode { get; set; }

    /// <summary>1 marks an alpha user; stored as a number, not a flag.</summary>
    [FirestoreProperty("is_alpha_user")]
    public int IsAlphaUser { get; set; }

    [FirestoreProperty("insensitive_name")]
    public string? InsensitiveName { get; set; }

    [FirestoreProperty("insensitive_referral_code")]
    public string? InsensitiveReferralCode { get; set; }

    [FirestoreProperty("is_avatar_created", ConverterType = typeof(BoolWithNullFalseConverter))]
    public bool IsAvatarCreated { get; set; }

    /// <summary>
    /// Text is read unchanged; a value of another type, such as a number, raises
    /// FirestoreConversionException.
    /// </summary>
    [FirestoreProperty("avatar_photo_path", ConverterType = typeof(StringWithNullConverter))]
    public string? AvatarPhotoPath { get; set; }

    [FirestoreProperty("is_avatar_photo_uploaded", ConverterType = typeof(BoolWithNullFalseConverter))]
    public bool IsAvatarPhotoUploaded { get; set; }
}
