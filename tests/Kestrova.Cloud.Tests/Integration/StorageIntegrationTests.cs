/*
 * Exercises the storage client over HTTP against the local cloud server that the collection's
 * fixture holds. A test asks the fixture for a signed-in app, takes object references from it, and
 * disposes the app when it ends. Refusals are compared by the error code on the thrown
 * CloudException, so the wording of messages is free to change.
 */
namespace Kestrova.Cloud.Tests.Integration;

[Collection(LocalCloudCollection.Name)]
public class StorageIntegrationTests(LocalCloudFixture cloud)
{
    /// <summary>
    /// Thirteen bytes, so the limits of 1024 and 100 passed to GetBytesAsync below are not what
    /// decides a result.
    /// </summary>
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5];

    [Fact]
    public async Task An_uploaded_photo_has_metadata_and_a_download_url_that_needs_no_sign_in()
    {
        using var app = await cloud.SignedInAsync();
        var photo = app.Storage.GetReference("souls/body_photo/alice.png");

        var stored = await photo.PutBytesAsync(Png, "image/png", new Dictionary<string, string> { ["avatar"] = "alice" });
        var url = await photo.GetDownloadUrlAsync();

        Assert.Equal("souls/body_photo/alice.png", stored.Name);
        Assert.Equal(Png.Length, stored.Size);
        Assert.Equal("image/png", stored.ContentType);
        Assert.Equal("alice", stored.CustomMetadata["avatar"]);
        Assert.NotEmpty(stored.DownloadTokens);
        // The token differs between uploads, so only the part before it is compared. The object
        // path is a single URL segment, hence its slashes appear as %2F.
        Assert.StartsWith($"{cloud.Server.BaseUrl}/v0/b/{cloud.Server.Bucket}/o/souls%2Fbody_photo%2Falice.png?alt=media&token=", url.AbsoluteUri);
        Assert.Equal(photo, app.Storage.GetReferenceFromUrl(url.AbsoluteUri));
        // This client knows nothing of the app's sign-in, so a successful read shows that the
        // token in the URL is enough.
        using var plain = new HttpClient();
        Assert.Equal(Png, await plain.GetByteArrayAsync(url));
        Assert.Equal(Png, await photo.GetBytesAsync(1024));
        // Whoever holds the token can read the photo, so it must stay out of text that may reach a
        // log.
        Assert.DoesNotContain(stored.DownloadTokens[0], stored.ToString());
    }

    [Fact]
    public async Task A_download_bigger_than_allowed_is_refused()
    {
        using var app = await cloud.SignedInAsync();
        var catalog = app.Storage.GetReferenceFromUrl($"gs://{cloud.Server.Bucket}/catalog/catalog.json");

        // The limit is inclusive: exactly the catalogue's length passes, one byte less is refused.
        Assert.Equal(LocalCloudFixture.CatalogBytes, await catalog.GetBytesAsync(LocalCloudFixture.CatalogBytes.Length));
        var e = await Assert.ThrowsAsync<CloudException>(() => catalog.GetBytesAsync(LocalCloudFixture.CatalogBytes.Length - 1));
        Assert.Equal(CloudErrorCodes.ResourceExhausted, e.ErrorCode);
    }

    [Fact]
    public async Task Deleted_objects_and_forbidden_paths_fail_with_their_codes()
    {
        using var app = await cloud.SignedInAsync();
        var head = app.Storage.GetReference("souls/head_photo/alice202401011200000000.png");
        await head.PutBytesAsync(Png, "image/png");

        await head.DeleteAsync();

        Assert.Equal(CloudErrorCodes.NotFound, (await Assert.ThrowsAsync<CloudException>(() => head.GetMetadataAsync())).ErrorCode);
        Assert.Equal(CloudErrorCodes.NotFound, (await Assert.ThrowsAsync<CloudException>(() => head.GetBytesAsync(100))).ErrorCode);
        // The same user could write alice.png in this folder in the first test, so the refusal
        // depends on the file name.
        var other = app.Storage.GetReference("souls/body_photo/bob.png");
        Assert.Equal("PERMISSION_DENIED", (await Assert.ThrowsAsync<CloudException>(() => other.PutBytesAsync(Png, "image/png"))).ErrorCode);
    }
}
