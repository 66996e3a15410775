namespace Kestrova.Cloud.Storage;

/// <summary>Object paths and the locations that name them.</summary>
internal static class StoragePaths
{
    /// <summary>Slashes at the ends dropped and runs of slashes made one, as the storage SDKs do.</summary>
    public static string Normalize(string path)
    {
        if (path.Any(char.IsControl)) throw new ArgumentException("An object path cannot hold control characters.", nameof(path));
        return string.Join('/', path.Split('/', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Reads "gs://bucket/path" and download URLs "{host}/v0/b/{bucket}/o/{escaped path}?…".
    /// Returns false for anything else.
    /// </summary>
    public static bool TryParseLocation(string url, out string bucket, out string path)
    {
        bucket = path = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (url.StartsWith("gs://", StringComparison.OrdinalIgnoreCase))
        {
            var rest = url[5..];
            var slash = rest.IndexOf('/');
            bucket = slash < 0 ? rest : rest[..slash];
            path = slash < 0 ? "" : Uri.UnescapeDataString(rest[(slash + 1)..]);
            return bucket.Length > 0;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        // AbsolutePath keeps %2F escaped, so the object path's slashes cannot be confused with the URL's.
        var segments = uri.AbsolutePath.Split('/');
        for (var i = 0; i + 3 < segments.Length; i++)
        {
            if (segments[i] == "v0" && segments[i + 1] == "b" && segments[i + 3] == "o")
            {
                bucket = Uri.UnescapeDataString(segments[i + 2]);
                path = Uri.UnescapeDataString(string.Join('/', segments[(i + 4)..]));
                return bucket.Length > 0;
            }
        }
        return false;
    }
}
