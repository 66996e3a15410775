/*
 * Checks how storage references are parsed, joined, printed and turned into download URLs, all as
 * text work without a server. The references come from the shared offline app, whose bucket and
 * address therefore appear in the expected values. Parsing and URL building are also tested as
 * inverses of each other.
 */
namespace Kestrova.Cloud.Tests.Storage;

public class StorageReferenceTests
{
    private static readonly Kestrova.Cloud.Storage.CloudStorage Storage = Offline.App.Storage;

    /// <summary>
    /// Empty segments vanish, so "a//b/" becomes "a/b", and a bucket alone gives the empty root
    /// path. In http URLs the object name is unescaped and the query is ignored.
    /// </summary>
    [Theory]
    [InlineData("gs://kestrova-demo.appspot.com/souls/head_photo/s1.png", "kestrova-demo.appspot.com", "souls/head_photo/s1.png")]
    [InlineData("gs://other-bucket/a//b/", "other-bucket", "a/b")]
    [InlineData("gs://b1", "b1", "")]
    [InlineData("https://firebasestorage.googleapis.com/v0/b/kestrova-demo.appspot.com/o/souls%2Fbody_photo%2Fs1.png?alt=media&token=abc",
        "kestrova-demo.appspot.com", "souls/body_photo/s1.png")]
    [InlineData("http://127.0.0.1:4000/v0/b/b2/o/Equips%2Fcatalog%20v1.json", "b2", "Equips/catalog v1.json")]
    public void Locations_and_download_urls_name_their_object(string url, string bucket, string path)
    {
        var reference = Storage.GetReferenceFromUrl(url);

        Assert.Equal(bucket, reference.Bucket);
        Assert.Equal(path, reference.Path);
    }

    /// <summary>
    /// A bare path, a web URL of another shape, a scheme without a bucket and an empty text must
    /// throw and not yield a guessed reference.
    /// </summary>
    [Theory]
    [InlineData("souls/x.png")]
    [InlineData("https://example.org/a/b.png")]
    [InlineData("gs://")]
    [InlineData("")]
    public void Other_texts_are_not_storage_locations(string url)
    {
        Assert.Throws<ArgumentException>(() => Storage.GetReferenceFromUrl(url));
    }

    [Fact]
    public void Download_urls_escape_the_whole_path_and_carry_the_token()
    {
        var reference = Storage.GetReference("souls/head_photo/s 1.png");

        // The token holds a slash to show that it is escaped as well: "t/ok" becomes "t%2Fok".
        var url = Storage.DownloadUrl(reference, "t/ok");

        Assert.Equal("http://127.0.0.1:9/v0/b/kestrova-demo.appspot.com/o/souls%2Fhead_photo%2Fs%201.png?alt=media&token=t%2Fok", url.AbsoluteUri);
        Assert.Equal(reference, Storage.GetReferenceFromUrl(url.AbsoluteUri));
    }

    [Fact]
    public void References_walk_the_folder_tree()
    {
        // The outer slashes are trimmed before joining, so the child follows exactly one
        // separator.
        var photo = Storage.GetReference("/souls/").Child("head_photo/s1.png");

        Assert.Equal("souls/head_photo/s1.png", photo.Path);
        Assert.Equal("s1.png", photo.Name);
        Assert.Equal("souls/head_photo", photo.Parent!.Path);
        Assert.Equal("", photo.Root.Path);
        // A null parent marks the top, which gives code walking upwards a place to stop.
        Assert.Null(photo.Root.Parent);
        Assert.Equal("gs://kestrova-demo.appspot.com/souls/head_photo/s1.png", photo.ToString());
    }

    [Fact]
    public async Task The_root_is_not_an_object()
    {
        // The app's address has no listener, so an argument exception shows that the input is
        // rejected before a request is tried.
        await Assert.ThrowsAsync<ArgumentException>(() => Storage.GetReference("").GetMetadataAsync());
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => Storage.GetReference("a").GetBytesAsync(-1));
    }
}
