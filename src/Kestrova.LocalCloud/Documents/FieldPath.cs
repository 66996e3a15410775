/*
 * Parses, compares and resolves dotted field paths. Parse turns text into unquoted segments, and
 * the constructor joins them again, quoted where needed, into Canonical. Equality and hashing rest
 * on Canonical alone, while Get and StartsWith work on the raw segments.
 */
using System.Text;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>A dotted path into a document's nested maps; segments that are not plain identifiers are back-quoted.</summary>
internal sealed class FieldPath : IEquatable<FieldPath>
{
    public const string NameField = "__name__";

    public IReadOnlyList<string> Segments { get; }
    public string Canonical { get; }

    public FieldPath(IReadOnlyList<string> segments)
    {
        Segments = segments;
        Canonical = string.Join('.', segments.Select(Quote));
    }

    /// <summary>
    /// A longer path that merely contains this segment, such as a.__name__, is an ordinary field
    /// path.
    /// </summary>
    public bool IsName => Segments.Count == 1 && Segments[0] == NameField;

    public static FieldPath Parse(string text, string where)
    {
        var segments = new List<string>();
        var sb = new StringBuilder();
        var i = 0;
        // The bound includes text.Length so that empty text or a trailing dot, as in "a.", gets
        // one more pass and fails as an empty segment.
        while (i <= text.Length)
        {
            if (i < text.Length && text[i] == '`')
            {
                i++;
                while (i < text.Length && text[i] != '`')
                {
                    // A backslash makes the next character literal, so a quoted segment can hold a
                    // back-quote.
                    if (text[i] == '\\' && i + 1 < text.Length) i++;
                    sb.Append(text[i++]);
                }
                if (i >= text.Length) throw ApiException.BadRequest($"Invalid field path \"{text}\" at '{where}': unclosed back-quote.");
                i++;
                if (i < text.Length && text[i] != '.') throw ApiException.BadRequest($"Invalid field path \"{text}\" at '{where}'.");
            }
            else
            {
                while (i < text.Length && text[i] != '.') sb.Append(text[i++]);
            }
            if (sb.Length == 0) throw ApiException.BadRequest($"Invalid field path \"{text}\" at '{where}': empty segment.");
            segments.Add(sb.ToString());
            sb.Clear();
            i++;
        }
        return new FieldPath(segments);
    }

    public Value? Get(IReadOnlyDictionary<string, Value> fields)
    {
        Value? current = null;
        var map = fields;
        foreach (var s in Segments)
        {
            // The map is null once a non-map value was reached, so a.b in {a: 5} gives null.
            if (map is null || !map.TryGetValue(s, out current)) return null;
            map = (current as MapValue)?.Fields;
        }
        return current;
    }

    /// <summary>Whether this path is <paramref name="other"/> or lies inside it.</summary>
    public bool StartsWith(FieldPath other) =>
        other.Segments.Count <= Segments.Count && other.Segments.Select((s, i) => s == Segments[i]).All(x => x);

    private static string Quote(string s)
    {
        var plain = s.Length > 0 && (char.IsAsciiLetter(s[0]) || s[0] == '_') && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
        // Backslashes are doubled first; otherwise those added before back-quotes would be doubled
        // too. The quoting keeps the single segment a.b (`a.b`) distinct from the two segments a
        // and b (a.b).
        return plain ? s : "`" + s.Replace("\\", "\\\\").Replace("`", "\\`") + "`";
    }

    public bool Equals(FieldPath? other) => other is not null && other.Canonical == Canonical;
    public override bool Equals(object? obj) => Equals(obj as FieldPath);
    public override int GetHashCode() => Canonical.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => Canonical;
}
