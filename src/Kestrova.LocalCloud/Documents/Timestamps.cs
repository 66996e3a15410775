using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrova.LocalCloud.Documents;

/// <summary>RFC 3339 text of timestamps, with 0, 3, 6 or 9 fractional digits as the protocol writes them.</summary>
internal static partial class Timestamps
{
    public static string Format(TimestampValue t)
    {
        var dt = DateTimeOffset.UnixEpoch.AddSeconds(t.Seconds).UtcDateTime;
        var head = dt.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
        if (t.Nanos == 0) return head + "Z";
        if (t.Nanos % 1_000_000 == 0) return $"{head}.{t.Nanos / 1_000_000:D3}Z";
        if (t.Nanos % 1000 == 0) return $"{head}.{t.Nanos / 1000:D6}Z";
        return $"{head}.{t.Nanos:D9}Z";
    }

    public static string FormatMicros(long micros) => Format(TimestampValue.FromMicros(micros));

    public static bool TryParse(string text, out TimestampValue value)
    {
        value = null!;
        var m = Pattern().Match(text);
        if (!m.Success) return false;
        if (!DateTime.TryParseExact(m.Groups[1].Value, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var dt)) return false;
        var frac = m.Groups[2].Success ? m.Groups[2].Value : "";
        var nanos = frac.Length == 0 ? 0 : int.Parse(frac.PadRight(9, '0'), CultureInfo.InvariantCulture);
        long seconds = (long)(dt - DateTime.UnixEpoch).TotalSeconds;
        var zone = m.Groups[3].Value;
        if (zone != "Z" && zone != "z")
        {
            var sign = zone[0] == '-' ? -1 : 1;
            var offset = int.Parse(zone[1..3], CultureInfo.InvariantCulture) * 3600 + int.Parse(zone[4..6], CultureInfo.InvariantCulture) * 60;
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
