/*
 * Converts timestamps between TimestampValue, which holds Unix seconds plus nanoseconds, and RFC
 * 3339 text. Format writes UTC with a closing Z, and its string overload lends the span overload a
 * stack buffer. TryParse also accepts a zone offset and folds it into the seconds, so such a text
 * is written back in UTC.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrova.LocalCloud.Documents;

/// <summary>RFC 3339 text of timestamps, with 0, 3, 6 or 9 fractional digits as the protocol writes them.</summary>
internal static partial class Timestamps
{
    /// <summary>Every document of a reply carries two of these, so they are written digit by digit.</summary>
    public static string Format(TimestampValue t)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Format(t, text)]);
    }

    /// <summary>The longest text: nine fractional digits.</summary>
    public const int MaxLength = 30;

    /// <summary>Writes the text into <paramref name="span"/> (at least <see cref="MaxLength"/> long) and answers its length.</summary>
    public static int Format(TimestampValue t, Span<char> span)
    {
        // Only whole seconds pass through DateTime, whose 100 ns ticks would lose the last two
        // digits of the nanoseconds.
        var dt = DateTimeOffset.UnixEpoch.AddSeconds(t.Seconds).UtcDateTime;
        // Picks the shortest fraction that loses nothing: 5000000 ns gives (3, 5), written .005,
        // while 1500 ns needs all nine digits, .000001500.
        var (digits, fraction) = t.Nanos == 0 ? (0, 0)
            : t.Nanos % 1_000_000 == 0 ? (3, t.Nanos / 1_000_000)
            : t.Nanos % 1000 == 0 ? (6, t.Nanos / 1000)
            : (9, t.Nanos);
        // Date, time and Z take 20 characters; a fraction adds its point and digits, so nine
        // digits reach 30, which is MaxLength.
        var length = 20 + (digits > 0 ? digits + 1 : 0);
        Digits(span[..4], dt.Year);
        span[4] = '-';
        Digits(span.Slice(5, 2), dt.Month);
        span[7] = '-';
        Digits(span.Slice(8, 2), dt.Day);
        span[10] = 'T';
        Digits(span.Slice(11, 2), dt.Hour);
        span[13] = ':';
        Digits(span.Slice(14, 2), dt.Minute);
        span[16] = ':';
        Digits(span.Slice(17, 2), dt.Second);
        if (digits > 0)
        {
            span[19] = '.';
            Digits(span.Slice(20, digits), fraction);
        }
        span[length - 1] = 'Z';
        return length;
    }

    /// <summary>
    /// Fills from the right and pads with zeros to the width of the span: 5 in three places gives
    /// 005. The value must not be negative.
    /// </summary>
    private static void Digits(Span<char> into, int value)
    {
        for (var i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + value % 10);
            value /= 10;
        }
    }

    public static string FormatMicros(long micros) => Format(TimestampValue.FromMicros(micros));

    /// <summary>
    /// On false the value is null, so callers must test the result first.
    /// </summary>
    public static bool TryParse(string text, out TimestampValue value)
    {
        value = null!;
        var m = Pattern().Match(text);
        if (!m.Success) return false;
        // The pattern checks only the shape; this step refuses impossible dates such as 30
        // February.
        if (!DateTime.TryParseExact(m.Groups[1].Value, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var dt)) return false;
        var frac = m.Groups[2].Success ? m.Groups[2].Value : "";
        // Padding on the right scales the fraction to nanoseconds: .5 becomes 500000000.
        var nanos = frac.Length == 0 ? 0 : int.Parse(frac.PadRight(9, '0'), CultureInfo.InvariantCulture);
        long seconds = (long)(dt - DateTime.UnixEpoch).TotalSeconds;
        var zone = m.Groups[3].Value;
        if (zone != "Z" && zone != "z")
        {
            var sign = zone[0] == '-' ? -1 : 1;
            var offset = int.Parse(zone[1..3], CultureInfo.InvariantCulture) * 3600 + int.Parse(zone[4..6], CultureInfo.InvariantCulture) * 60;
            // Local time is UTC plus the offset, so 12:00+02:00 becomes 10:00Z. The range check
            // follows because this shift can cross either bound.
            seconds -= sign * offset;
        }
        // The database's range: 0001-01-01 to 9999-12-31.
        if (seconds < -62135596800L || seconds > 253402300799L) return false;
        value = new TimestampValue(seconds, nanos);
        return true;
    }

    [GeneratedRegex(@"^(\d{4}-\d{2}-\d{2}[Tt]\d{2}:\d{2}:\d{2})(?:\.(\d{1,9}))?([Zz]|[+-]\d{2}:\d{2})$")]
    private static partial Regex Pattern();
}
