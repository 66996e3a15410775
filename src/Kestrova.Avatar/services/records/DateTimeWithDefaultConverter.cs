using System.Globalization;
using Kestrova.Cloud.Documents;

/// <summary>
/// A badge window bound. Documents written by hand or by older tools hold these in several forms,
/// some as the printed form of a timestamp ("Timestamp: …"); whatever cannot be understood becomes
/// the minimum date and time, which closes that window instead of hiding the whole catalogue entry.
/// </summary>
public sealed class DateTimeWithDefaultConverter : IFirestoreConverter<DateTime>
{
    private const string TimestampPrefix = "Timestamp: ";

    public DateTime FromFirestore(object value)
    {
        try
        {
            return Read(value);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return DateTime.MinValue;
        }
    }

    public object? ToFirestore(DateTime value) => ToUniversal(value);

    private static DateTime Read(object value)
    {
        switch (value)
        {
            case DateTime dateTime:
                return ToUniversal(dateTime);
            case DateTimeOffset offset:
                return offset.UtcDateTime;
            case string text when text.StartsWith(TimestampPrefix, StringComparison.Ordinal):
                return ParseText(text[TimestampPrefix.Length..].Trim());
            case string text:
                return ParseText(text);
            default:
                return ToUniversal(Convert.ToDateTime(value, CultureInfo.InvariantCulture));
        }
    }

    // Stored instants carry no zone of their own; like the database's timestamps they are UTC.
    private static DateTime ParseText(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    private static DateTime ToUniversal(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value,
        DateTimeKind.Local => value.ToUniversalTime(),
        _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
    };
}
