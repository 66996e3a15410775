namespace Kestrova.Cloud.Documents;

/// <summary>
/// The property receives the document's id (a string property) or reference (a
/// <see cref="DocumentReference"/> property) when a document is read. It is never stored.
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class FirestoreDocumentIdAttribute : Attribute;
