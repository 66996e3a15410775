using Kestrova.Cloud;
using Kestrova.Cloud.Auth;
using Kestrova.Cloud.Documents;
using Kestrova.Desktop.Cloud;
using Kestrova.Engine.Images;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// What the demo host asks of the cloud, the way a host app would: it signs in, reads the user's stars and
/// avatars straight from the documents, fetches avatar photos, and grants stars through the local
/// cloud's operator command. Every call runs on a worker; callers come back to the main thread themselves.
/// </summary>
public sealed class DemoHostCloud(EmbeddedCloud cloud)
{
    private const long MaxPhotoBytes = 5 * 1024 * 1024;

    private static CloudApp App => CloudApp.DefaultInstance ?? throw new InvalidOperationException("no cloud is configured for this run");

    /// <summary>Whether stars can be granted: only the cloud started in-process takes operator commands.</summary>
    public bool CanGrantStars => cloud.Server != null;

    public Task<CloudUser> SignInAsync(DemoAccount account) => SignInAsync(account.Email, account.Password);

    public Task<CloudUser> SignInAsync(string email, string password) =>
        Task.Run(() => App.Auth.SignInWithEmailAndPasswordAsync(email, password));

    /// <summary>Where the sign-in requests go, as a person would name the cloud.</summary>
    public static string Address =>
        CloudApp.DefaultInstance is { } app && Uri.TryCreate(app.Settings.IdentityToolkitEndpoint, UriKind.Absolute, out var u)
            ? u.GetLeftPart(UriPartial.Authority)
            : "the configured address";

    public void SignOut() => CloudApp.DefaultInstance?.Auth.SignOut();

    public Task<long> StarsAsync(string userId) => Task.Run(async () =>
    {
        var user = await App.Firestore.Document("users/" + userId).GetSnapshotAsync().ConfigureAwait(false);
        return user.Exists && user.ContainsField("stars") ? user.GetValue<long>("stars") : 0;
    });

    /// <summary>The user's souls in the world, the twin first, then by name.</summary>
    public Task<IReadOnlyList<DemoAvatar>> AvatarsAsync(string userId, string worldId) => Task.Run<IReadOnlyList<DemoAvatar>>(async () =>
    {
        var db = App.Firestore;
        var souls = await db.Collection("souls")
            .WhereEqualTo("created_by", db.Document("users/" + userId))
            .WhereEqualTo("world_id", worldId)
            .GetSnapshotAsync().ConfigureAwait(false);
        return souls
            .Where(s => !Flag(s, "is_deleted"))
            .Select(s => new DemoAvatar(s.Id, Text(s, "name"), Flag(s, "is_twin"), Text(s, "avatar_photo_path")))
            .OrderByDescending(a => a.IsTwin)
            .ThenBy(a => a.Name, StringComparer.OrdinalIgnoreCase)
            .ToList();
    });

    /// <summary>The avatar's photo decoded, or null when it has none yet.</summary>
    public Task<DecodedImage?> PhotoAsync(string location) => Task.Run(async () =>
    {
        if (string.IsNullOrEmpty(location)) return null;
        var bytes = await App.Storage.GetReferenceFromUrl(location).GetBytesAsync(MaxPhotoBytes).ConfigureAwait(false);
        return ImageCodec.Decode(bytes);
    });

    /// <summary>Adds stars to the user's record; answers the new balance.</summary>
    public Task<long> GrantStarsAsync(string userId, long stars)
    {
        var server = cloud.Server ?? throw new InvalidOperationException("stars can only be granted by the cloud started with the program");
        return Task.Run(() => server.GrantStarsAsync(userId, stars));
    }

    private static string Text(DocumentSnapshot s, string field) => s.ContainsField(field) ? s.GetValue<string>(field) ?? "" : "";

    private static bool Flag(DocumentSnapshot s, string field) => s.ContainsField(field) && s.GetValue<bool>(field);
}
