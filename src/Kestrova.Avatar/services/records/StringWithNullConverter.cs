using Kestrova.Cloud.Documents;

/// <summary>
/// A text field that may be missing or null. Any other kind of value is refused rather than
/// printed as text: a number where an item code belongs means the document is corrupt.
/// </summary>
public sealed class StringWithNullConverter : IFirestoreConverter<string?>
{
    public string? FromFirestore(object value) => value as string
        ?? throw new FirestoreConversionException($"a text was expected, found a {value.GetType().Name}.");

    public object? ToFirestore(string? value) => value;
}
