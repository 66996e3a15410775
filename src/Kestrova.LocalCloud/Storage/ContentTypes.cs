/*
 * Maps a file name's last extension, in any letter case, to the content type SeedLoader stores
 * with a blob; others give application/octet-stream.
 */
namespace Kestrova.LocalCloud.Storage;

/// <summary>Content types of seeded files, by extension.</summary>
internal static class ContentTypes
{
    public static string For(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".json" => "application/json",
        ".txt" => "text/plain",
        ".hash" => "text/plain",
        ".zip" => "application/zip",
        _ => "application/octet-stream",
    };
}
