/*
 * Converts between colour text and Color values in both directions. TryParseHtmlString sends text
 * without a leading '#' to a case-insensitive name table and reads the rest as one hex number,
 * which is split by digit count. Bad input gives false, not an exception. The only state is the
 * name table, which is filled once and then only read.
 */
using System.Globalization;

namespace Kestrova.Engine.Images;

/// <summary>HTML-style colour strings: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and a set of colour names.</summary>
public static class ColorUtility
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Rgb(0xFF0000),
        ["cyan"] = Rgb(0x00FFFF),
        ["blue"] = Rgb(0x0000FF),
        ["darkblue"] = Rgb(0x0000A0),
        ["lightblue"] = Rgb(0xADD8E6),
        ["purple"] = Rgb(0x800080),
        ["yellow"] = Rgb(0xFFFF00),
        ["lime"] = Rgb(0x00FF00),
        ["fuchsia"] = Rgb(0xFF00FF),
        ["white"] = Rgb(0xFFFFFF),
        ["silver"] = Rgb(0xC0C0C0),
        ["grey"] = Rgb(0x808080),
        ["gray"] = Rgb(0x808080),
        ["black"] = Rgb(0x000000),
        ["orange"] = Rgb(0xFFA500),
        ["brown"] = Rgb(0xA52A2A),
        ["maroon"] = Rgb(0x800000),
        ["green"] = Rgb(0x008000),
        ["olive"] = Rgb(0x808000),
        ["navy"] = Rgb(0x000080),
        ["teal"] = Rgb(0x008080),
        ["aqua"] = Rgb(0x00FFFF),
        ["magenta"] = Rgb(0xFF00FF),
    };

    /// <summary>Parses <paramref name="text"/>; on failure <paramref name="color"/> is default and the result false.</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Set first so that the early false returns below leave a defined value.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        // Nothing is trimmed, so " red" misses the table.
        if (text[0] != '#') return Named.TryGetValue(text, out color);

        var hex = text.AsSpan(1);
        // The hex style takes no sign, space or "0x" prefix, and a lone "#" fails here because no
        // digits remain.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // The digit count picks the layout, as the number alone cannot: "#00F" and "#00000F" both
        // parse to 15. Five digits, for example, end in the default case.
        switch (hex.Length)
        {
            // For "#F80" the shifts give 0xF, 0xF8 and 0xF80; Expand keeps the low digit of each,
            // giving 255, 136, 0.
            case 3: color = FromNibbles(v >> 8, v >> 4, v, 0xF); return true;
            case 4: color = FromNibbles(v >> 12, v >> 8, v >> 4, v); return true;
            case 6: color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            case 8: color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v); return true;
            default: return false;
        }
    }

    /// <summary>"RRGGBB", upper case, no leading '#'.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        // TryParseHtmlString needs a '#' put in front to read this text back.
        var (r, g, b, _) = color.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}";
    }

    /// <summary>"RRGGBBAA", upper case, no leading '#'.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    private static Color FromNibbles(uint r, uint g, uint b, uint a) =>
        Color.FromBytes(Expand(r), Expand(g), Expand(b), Expand(a));

    /// <summary>
    /// Multiplying by 17 repeats the hex digit, so 0xA becomes 0xAA (170) and 0xF becomes 255. The
    /// mask drops the higher digits that callers leave in.
    /// </summary>
    private static byte Expand(uint nibble) => (byte)((nibble & 0xF) * 17);

    private static Color Rgb(uint v) => Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
