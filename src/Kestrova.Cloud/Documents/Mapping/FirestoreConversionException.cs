namespace Kestrova.Cloud.Documents;

/// <summary>
/// A stored value cannot be read into (or a .NET value cannot be written from) the target type.
/// Raised per document, so a caller can skip one unreadable document and keep the others.
/// The message names the document and the field, never the stored value.
/// </summary>
public sealed class FirestoreConversionException : Exception
{
    private readonly string reason;

    public FirestoreConversionException(string reason, string? fieldPath = null, string? documentPath = null, Exception? inner = null)
        : base(Compose(reason, fieldPath, documentPath), inner)
    {
        this.reason = reason;
        FieldPath = fieldPath;
        DocumentPath = documentPath;
    }

    /// <summary>Dotted path of the field that failed, when known.</summary>
    public string? FieldPath { get; }

    /// <summary>Path of the document that failed, when known.</summary>
    public string? DocumentPath { get; }

    internal FirestoreConversionException InDocument(string documentPath) =>
        DocumentPath is null ? new FirestoreConversionException(reason, FieldPath, documentPath, InnerException) : this;

    private static string Compose(string reason, string? fieldPath, string? documentPath)
    {
        var where = (documentPath, fieldPath) switch
        {
            (null, null) => "",
            (null, _) => $"field \"{fieldPath}\": ",
            (_, null) => $"document {documentPath}: ",
            _ => $"document {documentPath}, field \"{fieldPath}\": ",
        };
        return where + reason;
    }
}
