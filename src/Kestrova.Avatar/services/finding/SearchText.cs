using System.Globalization;
using System.Text;

/// <summary>
/// How the item search reads text: folded to lower case without accents ("Crème" reads "creme"), and cut
/// into words at everything that is not a letter or a digit ("T-shirt" is "t" and "shirt").
/// </summary>
public static class SearchText
{
    // The program runs without the platform's Unicode tables (invariant globalization), so the accented
    // Latin letters are folded here: U+00E0–U+00FF and U+0100–U+017F to their plain letters.
    private const string Latin1 = "aaaaaa\0ceeeeiiiidnooooo\u00f7ouuuuy\0y";
    private const string ExtendedA =
        "aaaaaaccccccccddddeeeeeeeeeegggggggghhhhiiiiiiiiii\0\0jjkkkllllllllllnnnnnnnnnoooooo\0\0rrrrrrsssssssstttttt" +
        "uuuuuuuuuuuuwwyyyzzzzzzs";

    private static readonly Dictionary<char, string> Plain = new()
    {
        ['\u00e6'] = "ae", ['\u00fe'] = "th", ['\u00df'] = "ss", ['\u0133'] = "ij", ['\u0132'] = "ij", ['\u0153'] = "oe", ['\u0152'] = "oe",
    };

    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var folded = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c < 0x80)
            {
                folded.Append(char.ToLowerInvariant(c));
                continue;
            }
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            var lower = char.ToLowerInvariant(c);
            if (Plain.TryGetValue(lower, out var plain)) folded.Append(plain);
            else if (lower is >= '\u00e0' and <= '\u00ff') folded.Append(Latin1[lower - 0xe0]);
            else if (lower is >= '\u0100' and <= '\u017f') folded.Append(ExtendedA[lower - 0x100]);
            else folded.Append(lower);
        }
        return folded.ToString();
    }

    /// <summary>The folded words of <paramref name="text"/>, in order, repeats kept.</summary>
    public static List<string> Words(string? text)
    {
        var folded = Fold(text);
        var words = new List<string>();
        int start = -1;
        for (int i = 0; i <= folded.Length; i++)
        {
            bool inWord = i < folded.Length && char.IsLetterOrDigit(folded[i]);
            if (inWord && start < 0) start = i;
            else if (!inWord && start >= 0)
            {
                words.Add(folded[start..i]);
                start = -1;
            }
        }
        return words;
    }
}
