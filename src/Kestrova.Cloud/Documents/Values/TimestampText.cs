using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// RFC 3339 timestamps as the document protocol writes them. The server sends up to nine
/// fractional digits; a DateTime keeps seven, so the last two are cut, never rounded up into
/// the next tick.
/// </summary>
internal static partial class TimestampText
{
    public static string Format(DateTime value)
    {
        var utc = value.Kind switch
        {
            DateTimeKind.Local => value.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Utc),
            _ => value,
        };
        var text = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", CultureInfo.InvariantCulture).TrimEnd('0').TrimEnd('.');
        return text + "Z";
    }

    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (text is null) return false;
        var m = Pattern().Match(text);
        if (!m.Success) return false;
        int Part(int i) => int.Parse(m.Groups[i].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture);
        try
        {
            var (year, month, day, hour, minute, second) = (Part(1), Part(2), Part(3), Part(4), Part(5), Part(6));
            // Leap seconds are allowed by RFC 3339 and not by DateTime; they read as the next second's start.
            var leap = second == 60;
            var dt = new DateTime(year, month, day, hour, minute, leap ? 59 : second, DateTimeKind.Utc);
            if (m.Groups[7].Success)
            {
                var digits = m.Groups[7].Value;
                digits = digits.Length > 7 ? digits[..7] : digits.PadRight(7, '0');
                dt = dt.AddTicks(long.Parse(digits, CultureInfo.InvariantCulture));
            }
            if (leap) dt = dt.AddSeconds(1);
            var zone = m.Groups[8].Value;
            if (zone is not ("Z" or "z"))
            {
                var sign = zone[0] == '-' ? -1 : 1;
                var offset = new TimeSpan(int.Parse(zone.AsSpan(1, 2), CultureInfo.InvariantCulture),
                    int.Parse(zone.AsSpan(4, 2), CultureInfo.InvariantCulture), 0);
                dt = dt - sign * offset;
            }
            value = DateTime.SpecifyKind(dt, DateTimeKind.Utc);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(\d{4})-(\d{2})-(\d{2})[Tt](\d{2}):(\d{2}):(\d{2})(?:\.(\d{1,9}))?([Zz]|[+-]\d{2}:\d{2})$")]
    private static partial Regex Pattern();
}
