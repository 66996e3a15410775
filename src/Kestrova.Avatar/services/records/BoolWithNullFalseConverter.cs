using System.Globalization;
using Kestrova.Cloud.Documents;

/// <summary>A flag that older documents may lack or hold as null; both read as false.</summary>
public sealed class BoolWithNullFalseConverter : IFirestoreConverter<bool>
{
    public bool FromFirestore(object value)
    {
        try
        {
            return Convert.ToBoolean(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException)
        {
            throw new FirestoreConversionException($"a {value.GetType().Name} has no bool meaning.", inner: e);
        }
    }

    public object? ToFirestore(bool value) => value;
}
