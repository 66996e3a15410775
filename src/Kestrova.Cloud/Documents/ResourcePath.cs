using System.Text;

namespace Kestrova.Cloud.Documents;

/// <summary>Checks of collection and document paths ("users/u1/equips_collection/c1").</summary>
internal static class ResourcePath
{
    private const int MaxSegmentBytes = 1500;

    public static string[] Split(string path, string paramName)
    {
        ArgumentException.ThrowIfNullOrEmpty(path, paramName);
        var parts = path.Trim('/').Split('/');
        foreach (var p in parts) CheckSegment(p, paramName);
        return parts;
    }

    public static void CheckSegment(string segment, string paramName)
    {
        if (segment.Length == 0)
            throw new ArgumentException("A path segment cannot be empty.", paramName);
        if (segment is "." or "..")
            throw new ArgumentException("A path segment cannot be \".\" or \"..\".", paramName);
        if (segment.Contains('/'))
            throw new ArgumentException("An id cannot contain '/'.", paramName);
        if (Encoding.UTF8.GetByteCount(segment) > MaxSegmentBytes)
            throw new ArgumentException("A path segment is longer than 1500 bytes.", paramName);
        if (segment.Length >= 4 && segment.StartsWith("__", StringComparison.Ordinal) && segment.EndsWith("__", StringComparison.Ordinal))
            throw new ArgumentException("Ids of the form __name__ are reserved.", paramName);
    }

    /// <summary>
    /// Whether <paramref name="path"/> is a document path exactly as <see cref="Split"/> and a join would
    /// leave it: an even number of valid segments, no slash at either end. Checked without splitting.
    /// </summary>
    public static bool IsCanonicalDocumentPath(string path)
    {
        var rest = path.AsSpan();
        var segments = 0;
        while (true)
        {
            var slash = rest.IndexOf('/');
            if (!IsValidSegment(slash < 0 ? rest : rest[..slash])) return false;
            segments++;
            if (slash < 0) return segments % 2 == 0;
            rest = rest[(slash + 1)..];
        }
    }

    private static bool IsValidSegment(ReadOnlySpan<char> segment) =>
        segment.Length > 0 && segment is not ("." or "..")
        && Encoding.UTF8.GetByteCount(segment) <= MaxSegmentBytes
        && !(segment.Length >= 4 && segment.StartsWith("__", StringComparison.Ordinal) && segment.EndsWith("__", StringComparison.Ordinal));

    /// <summary>Each segment escaped for a URL path; the slashes between them stay.</summary>
    public static string ToUrl(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
}
