using System.Globalization;
using Kestrova.Cloud;
using Kestrova.Cloud.Storage;
using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The avatar photos in cloud storage. A full-body photo keeps one path per avatar and is overwritten;
/// a head photo gets a new, time-stamped path on every save, so that no cache shows the old face.
/// </summary>
public sealed class FirebaseStorageService
{
    private const string PngContentType = "image/png";

    private static readonly Lazy<FirebaseStorageService> lazy = new(() => new FirebaseStorageService());

    // The one instance lives for the process; the client it caches belongs to one run's app.
    static FirebaseStorageService() => LifetimeRegistry.Register(typeof(FirebaseStorageService), () =>
    {
        if (lazy.IsValueCreated) lazy.Value.CleanAllCache();
    });

    public readonly string UGCFullBodyPhotoSaveParentPath = "souls/body_photo/";
    public readonly string UGCHeadPhotoSaveParentPath = "souls/head_photo/";
    public readonly string UGCPhotoSaveExtension = ".png";

    /// <summary>The folder of the last upload.</summary>
    public string parentPath = "";

    private FirebaseStorageService()
    {
    }

    public static FirebaseStorageService Instance => lazy.Value;

    /// <summary>The storage client of the default app; null until the first upload and after <see cref="CleanAllCache"/>.</summary>
    public CloudStorage? storageServcie { get; private set; }

    public void CleanAllCache() => storageServcie = null;

    /// <summary>Uploads PNG bytes as the avatar's photo and answers its download URL, or "" on any failure.</summary>
    public async Task<string> UploadPhotoToFirestoreAsync(string photoId, byte[] photoBytes, PhotoType photoType)
    {
        // The id becomes a file name inside the photo folder: it must stay one segment of that path.
        if (!CloudPathIds.IsSafe(photoId))
        {
            Log.Error($"Photo upload refused: {CloudPathIds.Rule}.");
            return "";
        }
        if (photoBytes is not { Length: > 0 })
        {
            Log.Error("Photo upload refused: there are no bytes to upload.");
            return "";
        }
        var storage = Storage();
        if (storage is null) return "";

        string parent;
        bool needTimestamp;
        switch (photoType)
        {
            case PhotoType.Head:
                (parent, needTimestamp) = (UGCHeadPhotoSaveParentPath, true);
                break;
            case PhotoType.FullBody:
                (parent, needTimestamp) = (UGCFullBodyPhotoSaveParentPath, false);
                break;
            default:
                return "";
        }
        parentPath = parent;
        // Built from the local folder, not the shared field, so that two uploads at once keep their own paths.
        var path = PhotoPath(parent, photoId, needTimestamp);
        Log.Info($"Uploading to {path} ...");
        try
        {
            var reference = storage.GetReference(path);
            var metadata = await reference.PutBytesAsync(photoBytes, PngContentType).ConfigureAwait(false);
            if (metadata is null) return "";
            var url = await reference.GetDownloadUrlAsync().ConfigureAwait(false);
            return url.AbsoluteUri;
        }
        catch (Exception e)
        {
            Log.Error($"Photo upload to {path} failed: {e.Message}");
            return "";
        }
    }

    /// <summary>
    /// The bytes of the object that <paramref name="url"/> names (a download URL or a "gs://" location), read with the
    /// signed-in user's rights; null when it cannot be read or is larger than <paramref name="maxBytes"/>.
    /// </summary>
    public async Task<byte[]?> DownloadBytesAsync(string url, long maxBytes)
    {
        try
        {
            return await FetchBytesAsync(url, maxBytes).ConfigureAwait(false);
        }
        catch (Exception e) when (IsDownloadFailure(e))
        {
            Log.Warning($"Download of {url} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// As <see cref="DownloadBytesAsync"/>, but a failure comes back as what storage answered, for a caller that tells
    /// a person why (<see cref="PictureFailure"/>); null only when no cloud is set up.
    /// </summary>
    public async Task<byte[]?> FetchBytesAsync(string url, long maxBytes)
    {
        var storage = Storage();
        if (storage is null) return null;
        return await storage.GetReferenceFromUrl(url).GetBytesAsync(maxBytes).ConfigureAwait(false);
    }

    public static bool IsDownloadFailure(Exception e) => e is CloudException or ArgumentException or HttpRequestException or TaskCanceledException;

    /// <summary>The storage path: folder, id, an 18-digit local time when asked, ".png".</summary>
    public string GeneratePhotoSavePathById(string photoId, bool needTimestamp) => PhotoPath(parentPath, photoId, needTimestamp);

    /// <summary>
    /// <paramref name="originalUri"/> without the query parameters named in <paramref name="paramKeys"/>;
    /// the others keep their order and spelling. Text that is no absolute URL comes back unchanged.
    /// </summary>
    public string GetUrlWithoutQueryParam(string originalUri, IEnumerable<string> paramKeys)
    {
        if (!Uri.TryCreate(originalUri, UriKind.Absolute, out var uri))
        {
            Log.Warning("GetUrlWithoutQueryParam: the text is not an absolute URL; it is left as it is.");
            return originalUri ?? "";
        }
        var drop = new HashSet<string>(paramKeys ?? [], StringComparer.Ordinal);
        var kept = uri.Query.TrimStart('?')
            .Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Where(pair => !drop.Contains(ParameterName(pair)));
        var builder = new UriBuilder(uri) { Query = string.Join('&', kept) };
        return builder.Uri.AbsoluteUri;
    }

    private string PhotoPath(string parent, string photoId, bool needTimestamp) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}", parent, photoId,
            needTimestamp ? DateTime.Now.ToString("yyyyMMddHHmmssffff", CultureInfo.InvariantCulture) : "", UGCPhotoSaveExtension);

    private CloudStorage? Storage()
    {
        var app = CloudApp.DefaultInstance;
        // A client of an app the host has since replaced would upload to the old backend.
        if (storageServcie is not null && ReferenceEquals(storageServcie, app?.Storage)) return storageServcie;
        if (app is null)
        {
            Log.Error("Cloud storage is not available: no cloud app is set up.");
            return null;
        }
        storageServcie = app.Storage;
        return storageServcie;
    }

    private static string ParameterName(string pair)
    {
        var name = pair.Split('=', 2)[0].Replace('+', ' ');
        return Uri.UnescapeDataString(name);
    }
}
