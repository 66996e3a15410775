using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Storage;

/// <summary>The boundary of a multipart/related body.</summary>
internal static class Multipart
{
    public static string Boundary(string contentType)
    {
        foreach (var p in contentType.Split(';').Skip(1))
        {
            var kv = p.Trim();
            // The multipart format allows boundaries of 1 to 70 characters.
            if (kv.StartsWith("boundary=", StringComparison.OrdinalIgnoreCase) && kv[9..].Trim('"') is { Length: > 0 and <= 70 } b) return b;
        }
        throw ApiException.BadRequest("A multipart upload needs a boundary in its Content-Type.");
    }
}
