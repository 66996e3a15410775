using System.Globalization;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// RFC 3339 timestamps as the document protocol writes them. The server sends up to nine
/// fractional digits; a DateTime keeps seven, so the last two are cut, never rounded up into
/// the next tick.
/// </summary>
internal static class TimestampText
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

    /// <remarks>
    /// Every document brings two or three timestamps, so this is read by hand rather than by a pattern,
    /// which allocated a match and its groups each time. Digits are ASCII digits only.
    /// </remarks>
    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (text is null) return false;
        var s = text.AsSpan();
        // yyyy-MM-ddTHH:mm:ss, then an optional fraction, then Z or an offset.
        if (s.Length < 20
            || !Number(s, 0, 4, out int year) || s[4] != '-' || !Number(s, 5, 2, out int month) || s[7] != '-'
            || !Number(s, 8, 2, out int day) || s[10] is not ('T' or 't') || !Number(s, 11, 2, out int hour) || s[13] != ':'
            || !Number(s, 14, 2, out int minute) || s[16] != ':' || !Number(s, 17, 2, out int second))
            return false;
        int at = 19;
        long ticks = 0;
        if (s[at] == '.')
        {
            int start = ++at;
            while (at < s.Length && char.IsAsciiDigit(s[at])) at++;
            int digits = at - start;
            if (digits is < 1 or > 9) return false;
            for (int k = 0; k < 7; k++) ticks = ticks * 10 + (k < digits ? s[start + k] - '0' : 0);
        }
        var offset = TimeSpan.Zero;
        if (at == s.Length - 1 && s[at] is 'Z' or 'z')
        {
        }
        else if (at == s.Length - 6 && s[at] is '+' or '-' && Number(s, at + 1, 2, out int offsetHours) && s[at + 3] == ':'
            && Number(s, at + 4, 2, out int offsetMinutes))
        {
            offset = new TimeSpan(offsetHours, offsetMinutes, 0) * (s[at] == '-' ? -1 : 1);
        }
        else
        {
            return false;
        }
        try
        {
            // Leap seconds are allowed by RFC 3339 and not by DateTime; they read as the next second's start.
            var leap = second == 60;
            var dt = new DateTime(year, month, day, hour, minute, leap ? 59 : second, DateTimeKind.Utc).AddTicks(ticks);
            if (leap) dt = dt.AddSeconds(1);
            value = DateTime.SpecifyKind(dt - offset, DateTimeKind.Utc);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private static bool Number(ReadOnlySpan<char> s, int start, int length, out int value)
    {
        value = 0;
        foreach (char c in s.Slice(start, length))
        {
            if (!char.IsAsciiDigit(c)) return false;
            value = value * 10 + (c - '0');
        }
        return true;
    }
}
