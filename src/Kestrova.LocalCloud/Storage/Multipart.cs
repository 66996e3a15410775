using System.Text;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Storage;

/// <summary>A multipart/related body split into its parts (headers and bytes).</summary>
internal static class Multipart
{
    public sealed record Part(Dictionary<string, string> Headers, byte[] Body);

    public static string Boundary(string contentType)
    {
        foreach (var p in contentType.Split(';').Skip(1))
        {
            var kv = p.Trim();
            if (kv.StartsWith("boundary=", StringComparison.OrdinalIgnoreCase)) return kv[9..].Trim('"');
        }
        throw ApiException.BadRequest("A multipart upload needs a boundary in its Content-Type.");
    }

    public static List<Part> Split(byte[] body, string boundary)
    {
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var parts = new List<Part>();
        var span = body.AsSpan();
        var start = span.IndexOf(delimiter);
        if (start < 0) throw ApiException.BadRequest("The multipart body has no boundary line.");
        var pos = start + delimiter.Length;
        while (true)
        {
            if (span[pos..].StartsWith("--"u8)) break;
            pos = SkipLineBreak(span, pos);
            var next = span[pos..].IndexOf(delimiter);
            if (next < 0) throw ApiException.BadRequest("The multipart body is not closed by its boundary.");
            var content = span.Slice(pos, next);
            if (content.EndsWith("\r\n"u8)) content = content[..^2];
            else if (content.EndsWith("\n"u8)) content = content[..^1];
            parts.Add(ParsePart(content));
            pos += next + delimiter.Length;
        }
        return parts;
    }

    private static int SkipLineBreak(ReadOnlySpan<byte> s, int pos)
    {
        if (s[pos..].StartsWith("\r\n"u8)) return pos + 2;
        if (s[pos..].StartsWith("\n"u8)) return pos + 1;
        throw ApiException.BadRequest("Malformed multipart boundary line.");
    }

    private static Part ParsePart(ReadOnlySpan<byte> content)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var end = content.IndexOf("\r\n\r\n"u8);
        var sep = 4;
        if (end < 0) { end = content.IndexOf("\n\n"u8); sep = 2; }
        if (end < 0) throw ApiException.BadRequest("A multipart part has no blank line after its headers.");
        foreach (var line in Encoding.ASCII.GetString(content[..end]).Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new Part(headers, content[(end + sep)..].ToArray());
    }
}
