/*
 * Checks the photo upload service against a local cloud: which object path each kind of photo
 * gets, which uploads are refused, and how query parameters are cut from download URLs. The
 * constructor hands alice's app to UseApp before each test, and the tests then reach the service
 * through its singleton. That singleton carries parentPath from one call to the next, so the tests
 * of path building set it themselves first. ObjectPath turns a download URL back into a storage
 * path, so that two uploads can be compared by where they landed.
 */
using System.Text.RegularExpressions;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Data;

public class PhotoStorageTests : DataTest, IClassFixture<DataCloudFixture>
{
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];
    private readonly DataCloudFixture cloud;

    public PhotoStorageTests(DataCloudFixture cloud)
    {
        this.cloud = cloud;
        UseApp(cloud.App("alice"));
    }

    private static FirebaseStorageService Storage => FirebaseStorageService.Instance;

    private string ObjectPath(string downloadUrl) => cloud.App("alice").Storage.GetReferenceFromUrl(downloadUrl).Path;

    [Fact]
    public void Head_photos_get_a_new_path_each_time_and_full_body_photos_keep_theirs()
    {
        var head1 = Await(Storage.UploadPhotoToFirestoreAsync("alice-s1", Png, PhotoType.Head));
        var head2 = Await(Storage.UploadPhotoToFirestoreAsync("alice-s1", Png, PhotoType.Head));
        var body1 = Await(Storage.UploadPhotoToFirestoreAsync("alice-s1", Png, PhotoType.FullBody));
        // Two extra bytes set this upload apart from the one before, so the read below can tell
        // that it replaced the first photo under the same path.
        var body2 = Await(Storage.UploadPhotoToFirestoreAsync("alice-s1", [.. Png, 9, 9], PhotoType.FullBody));

        Assert.Matches(@"^souls/head_photo/alice-s1\d{18}\.png$", ObjectPath(head1));
        Assert.Matches(@"^souls/head_photo/alice-s1\d{18}\.png$", ObjectPath(head2));
        Assert.NotEqual(ObjectPath(head1), ObjectPath(head2));
        Assert.Equal("souls/body_photo/alice-s1.png", ObjectPath(body1));
        Assert.Equal(ObjectPath(body1), ObjectPath(body2));
        // The folder of the last upload stays in the singleton, here that of the full body photo.
        Assert.Equal("souls/body_photo/", Storage.parentPath);
        // The argument is the largest download allowed in bytes; the 13 stored here fit well
        // within it.
        var stored = Await(cloud.App("alice").Storage.GetReferenceFromUrl(body2).GetBytesAsync(1024));
        Assert.Equal([.. Png, 9, 9], stored);
        Assert.True(LogSink.Contains("Uploading to souls/body_photo/alice-s1.png ..."));
    }

    [Fact]
    public void The_download_url_opens_the_photo_without_sign_in()
    {
        var url = Await(Storage.UploadPhotoToFirestoreAsync("alice", Png, PhotoType.FullBody));

        // A plain client sends no credentials, so the URL alone has to be enough to read the
        // photo.
        using var http = new HttpClient();
        Assert.Equal(Png, Await(http.GetByteArrayAsync(url)));
    }

    /// <summary>
    /// A refusal comes back as an empty string and not as an exception, whether the id names
    /// another user, climbs out of the folder, is empty or holds a control character, or the photo
    /// type is undefined.
    /// </summary>
    [Theory]
    [InlineData("bob", PhotoType.FullBody)]
    [InlineData("alice/../bob", PhotoType.FullBody)]
    [InlineData("..", PhotoType.Head)]
    [InlineData("", PhotoType.Head)]
    [InlineData("alice\r", PhotoType.Head)]
    [InlineData("alice", (PhotoType)7)]
    public void Uploads_that_are_not_allowed_or_not_safe_answer_an_empty_url(string photoId, PhotoType type)
    {
        Assert.Equal("", Await(Storage.UploadPhotoToFirestoreAsync(photoId, Png, type)));
    }

    [Theory]
    [InlineData("souls/body_photo/", "a1", false, "souls/body_photo/a1.png")]
    [InlineData("", "a1", false, "a1.png")]
    public void A_photo_path_without_time_stamp_is_folder_id_and_extension(string parent, string id, bool stamp, string expected)
    {
        Storage.parentPath = parent;

        Assert.Equal(expected, Storage.GeneratePhotoSavePathById(id, stamp));
    }

    [Fact]
    public void A_time_stamped_photo_path_carries_the_local_time_in_18_digits()
    {
        Storage.parentPath = "souls/head_photo/";
        var before = DateTime.Now;

        var path = Storage.GeneratePhotoSavePathById("a1", true);

        // The format gives 4 + 2 + 2 + 2 + 2 + 2 + 4 = 18 digits.
        var match = Regex.Match(path, @"^souls/head_photo/a1(\d{18})\.png$");
        Assert.True(match.Success, path);
        var stamp = DateTime.ParseExact(match.Groups[1].Value, "yyyyMMddHHmmssffff", null);
        // The stamp is cut to a tenth of a millisecond, so it can fall just short of the time
        // taken before the call; one millisecond of slack covers that.
        Assert.True(stamp >= before.AddMilliseconds(-1));
    }

    /// <summary>
    /// Dropping alt and token from "?alt=media&amp;x=1&amp;token=abc&amp;y=2" leaves
    /// "?x=1&amp;y=2". When nothing is left the question mark goes too, escapes such as %2F stay as
    /// they are, and text that is no URL comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://h.test/v0/b/bkt/o/souls%2Fbody_photo%2Fa.png?alt=media&token=abc", "https://h.test/v0/b/bkt/o/souls%2Fbody_photo%2Fa.png")]
    [InlineData("https://h.test/o/a.png?alt=media&x=1&token=abc&y=2", "https://h.test/o/a.png?x=1&y=2")]
    [InlineData("https://h.test/o/a.png?y=2&x=1", "https://h.test/o/a.png?y=2&x=1")]
    [InlineData("http://127.0.0.1:8080/o/a.png", "http://127.0.0.1:8080/o/a.png")]
    [InlineData("not a url", "not a url")]
    public void Query_parameters_are_removed_by_name_keeping_the_others_in_order(string url, string expected)
    {
        Assert.Equal(expected, Storage.GetUrlWithoutQueryParam(url, ["alt", "token"]));
    }

    [Fact]
    public void A_real_download_url_without_alt_and_token_names_the_same_object()
    {
        var url = Await(Storage.UploadPhotoToFirestoreAsync("alice", Png, PhotoType.FullBody));

        var bare = Storage.GetUrlWithoutQueryParam(url, ["alt", "token"]);

        Assert.DoesNotContain("?", bare);
        Assert.Equal(ObjectPath(url), ObjectPath(bare));
    }
}
