/*
 * Builds the exceptions that asset downloads fail with, pairing a readable sentence with an error
 * code and HTTP status in a WebRequestResult. StorageAssetProvider calls it when no storage client
 * exists or storage throws, and RemoteAssetSystem when the catalogue mismatches its hash or does
 * not parse. Locations are named by PrimaryId because InternalId may already have been replaced by
 * a download URL.
 */
namespace Kestrova.Cloud.Assets;

/// <summary>The sentences that failed downloads are reported with; they name locations, never URLs with tokens.</summary>
internal static class DownloadErrors
{
    public const string OutOfMemoryText = "Out of memory";
    public const string DataLoss = "DATA_LOSS";

    public static RemoteProviderException FromCloud(AssetLocation location, CloudException e)
    {
        // An unlisted code falls back to the exception's own message.
        var reason = e.ErrorCode switch
        {
            CloudErrorCodes.NotFound => "the object does not exist in storage",
            CloudErrorCodes.Unauthenticated => "storage refused the sign-in token",
            "PERMISSION_DENIED" => "storage refused access to the object",
            CloudErrorCodes.Unavailable => "the storage server could not be reached",
            CloudErrorCodes.DeadlineExceeded => "the storage server did not answer in time",
            CloudErrorCodes.DataLoss => "the stored object is damaged",
            CloudErrorCodes.ResourceExhausted => "the object is larger than allowed",
            "NO_DOWNLOAD_TOKEN" => "the object has no download token",
            _ => e.Message,
        };
        // A status of zero or below is left out: PERMISSION_DENIED with 403 ends
        // "(PERMISSION_DENIED, HTTP 403).", with 0 just "(PERMISSION_DENIED).".
        var status = e.HttpStatus > 0 ? $", HTTP {e.HttpStatus}" : "";
        return new RemoteProviderException(location.PrimaryId,
            new WebRequestResult($"Could not download {What(location)} ({location.PrimaryId}): {reason} ({e.ErrorCode}{status}).", e.ErrorCode,
                e.HttpStatus), e);
    }

    public static RemoteProviderException NoCloud(AssetLocation location) =>
        new(location.PrimaryId, new WebRequestResult(
            $"Could not download {What(location)} ({location.PrimaryId}): no cloud app is set up.", CloudErrorCodes.FailedPrecondition, 0));

    /// <summary>
    /// The sentence is the bare constant, so the location is found only on the exception.
    /// </summary>
    public static RemoteProviderException OutOfMemory(string location, Exception? inner = null) =>
        new(location, new WebRequestResult(OutOfMemoryText, CloudErrorCodes.ResourceExhausted, 0), inner);

    public static RemoteProviderException Corrupt(AssetLocation location, string detail, Exception? inner = null)
    {
        var what = What(location);
        // What returns a lower-case phrase for mid-sentence use, so its first letter is raised
        // here: "The asset catalogue (…) is corrupt: …". Indexing needs that phrase to be
        // non-empty.
        return new RemoteProviderException(location.PrimaryId,
            new WebRequestResult($"{char.ToUpperInvariant(what[0])}{what[1..]} ({location.PrimaryId}) is corrupt: {detail}.", DataLoss, 0), inner);
    }

    /// <summary>
    /// Any kind other than the two catalogue ones is worded as a bundle.
    /// </summary>
    private static string What(AssetLocation location) => location.Kind switch
    {
        AssetLocationKind.Catalog => "the asset catalogue",
        AssetLocationKind.CatalogHash => "the asset catalogue's hash",
        _ => $"the bundle \"{location.Name}\"",
    };
}
