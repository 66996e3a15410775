namespace Kestrova.LocalCloud.Functions;

/// <summary>The colour texts an outfit stores: hexadecimal RGB, RGBA, RRGGBB or RRGGBBAA, with or without "#".</summary>
internal static class ColourCodes
{
    /// <summary>Whether the text is a colour code; an empty text (no colour chosen) is allowed as the seed stores it.</summary>
    public static bool IsCode(string text)
    {
        if (text.Length == 0) return true;
        var hex = text.StartsWith('#') ? text[1..] : text;
        return hex.Length is 3 or 4 or 6 or 8 && hex.All(char.IsAsciiHexDigit);
    }
}
