using System.Text;
using System.Text.RegularExpressions;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// A path to a field, possibly inside nested maps. Written to the protocol with dots between
/// segments and back-quotes around segments that are not plain identifiers.
/// </summary>
public sealed partial class FieldPath : IEquatable<FieldPath>
{
    private const string DocumentIdName = "__name__";

    private readonly string[] segments;

    public FieldPath(params string[] segments)
    {
        ArgumentNullException.ThrowIfNull(segments);
        if (segments.Length == 0) throw new ArgumentException("A field path needs at least one segment.", nameof(segments));
        foreach (var s in segments)
            if (string.IsNullOrEmpty(s)) throw new ArgumentException("A field path segment cannot be empty.", nameof(segments));
        this.segments = (string[])segments.Clone();
        EncodedPath = string.Join('.', this.segments.Select(Quote));
    }

    /// <summary>The document's id (its name), usable in filters, orderings and cursors.</summary>
    public static FieldPath DocumentId { get; } = new(DocumentIdName);

    public IReadOnlyList<string> Segments => segments;

    /// <summary>The path as the protocol writes it, for example <c>a.b</c> or <c>a.`x-y`</c>.</summary>
    public string EncodedPath { get; }

    public bool IsDocumentId => segments.Length == 1 && segments[0] == DocumentIdName;

    /// <summary>Splits a dotted path ("equips_property.heel_height") into segments.</summary>
    public static FieldPath FromDotted(string dottedPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(dottedPath);
        var parts = dottedPath.Split('.');
        if (parts.Any(p => p.Length == 0))
            throw new ArgumentException($"\"{dottedPath}\" is not a field path: it has an empty segment.", nameof(dottedPath));
        return new FieldPath(parts);
    }

    internal FieldPath Append(string segment) => new([.. segments, segment]);

    internal bool IsPrefixOf(FieldPath other) =>
        other.segments.Length >= segments.Length && segments.AsSpan().SequenceEqual(other.segments.AsSpan(0, segments.Length));

    public bool Equals(FieldPath? other) => other is not null && segments.AsSpan().SequenceEqual(other.segments);
    public override bool Equals(object? obj) => Equals(obj as FieldPath);
    public override int GetHashCode() => EncodedPath.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => EncodedPath;

    private static string Quote(string segment)
    {
        if (PlainSegment().IsMatch(segment)) return segment;
        var sb = new StringBuilder(segment.Length + 2).Append('`');
        foreach (var c in segment)
        {
            if (c is '`' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        return sb.Append('`').ToString();
    }

    [GeneratedRegex("^[_a-zA-Z][_a-zA-Z0-9]*$")]
    private static partial Regex PlainSegment();
}
