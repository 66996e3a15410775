namespace Kestrova.Cloud.Documents;

/// <summary>
/// Custom storage of a .NET type. <see cref="FromFirestore"/> receives a present, non-null stored
/// value as a plain .NET value (long, double, string, bool, DateTime, byte[], GeoPoint,
/// DocumentReference, Dictionary&lt;string, object?&gt;, List&lt;object?&gt;); <see cref="ToFirestore"/>
/// returns anything storable. Throwing from <see cref="FromFirestore"/> makes the document unreadable.
/// </summary>
public interface IFirestoreConverter<T>
{
    object? ToFirestore(T value);

    T FromFirestore(object value);
}
