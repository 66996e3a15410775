using System.Globalization;
using System.Text;

/// <summary>
/// How the item search reads text: folded to lower case without accents ("Crème" reads "creme"), and cut
/// into words at everything that is not a letter or a digit ("T-shirt" is "t" and "shirt").
/// </summary>
public static class SearchText
{
    /// <summary>Letters that carry no combining mark to drop but still read as plain ones.</summary>
    private static readonly Dictionary<char, string> Plain = new()
    {
        ['ø'] = "o", ['ł'] = "l", ['đ'] = "d", ['ß'] = "ss", ['æ'] = "ae", ['œ'] = "oe", ['ı'] = "i", ['þ'] = "th",
    };

    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            var lower = char.ToLowerInvariant(c);
            if (Plain.TryGetValue(lower, out var plain)) folded.Append(plain);
            else folded.Append(lower);
        }
        return folded.ToString().Normalize(NormalizationForm.FormC);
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
