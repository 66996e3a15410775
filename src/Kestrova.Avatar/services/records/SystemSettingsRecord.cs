using Kestrova.Cloud.Documents;

/// <summary>One document of "system_settings"; the subtypes read the payload of particular documents.</summary>
[FirestoreData]
public class SystemSettingsRecord
{
    public const string CollectionName = "system_settings";

    /// <summary>The repository of "system_settings".</summary>
    public static FirestoreService<SystemSettingsRecord> Service => FirestoreService<SystemSettingsRecord>.CreateByCollectionType(CollectionName);

    [FirestoreDocumentId]
    public string? Id { get; set; }

    [FirestoreDocumentId]
    public DocumentReference? Reference { get; set; }

    [FirestoreProperty("enable")]
    public bool Enable { get; set; }

    [FirestoreProperty("name")]
    public string? Name { get; set; }
}
