using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>Uploads (media and multipart), metadata with download tokens, downloads by token, deletes and limits.</summary>
public sealed class StorageTests : IAsyncLifetime
{
    private TestCloud cloud = null!;
    private string alice = null!;
    /// <summary>
    /// Computed on each use, because the bucket is known once InitializeAsync has started the
    /// server.
    /// </summary>
    private string Objects => $"/v0/b/{cloud.Server.Bucket}/o";

    public async Task InitializeAsync()
    {
        // The low limit lets a body of 2048 bytes count as too large.
        cloud = new TestCloud(null, configure: o => o.MaxPhotoBytes = 1024);
        await cloud.InitializeAsync();
        alice = await cloud.SignInAsync("alice");
    }

    public Task DisposeAsync() => cloud.DisposeAsync();

    private async Task<Reply> Multipart(string token, string name, byte[] bytes)
    {
        var boundary = "b0undary";
        var body = new MemoryStream();
        void W(string s) => body.Write(Encoding.UTF8.GetBytes(s));
        W($"--{boundary}\r\nContent-Type: application/json; " +
            $"charset=utf-8\r\n\r\n{{\"name\":\"{name}\",\"contentType\":\"image/png\",\"metadata\":{{\"kind\":\"photo\"}}}}\r\n");
        W($"--{boundary}\r\nContent-Type: image/png\r\n\r\n");
        body.Write(bytes);
        W($"\r\n--{boundary}--\r\n");
        var content = new ByteArrayContent(body.ToArray());
        content.Headers.ContentType = MediaTypeHeaderValue.Parse($"multipart/related; boundary={boundary}");
        var request = new HttpRequestMessage(HttpMethod.Post, $"{Objects}?name={Uri.EscapeDataString(name)}") { Content = content };
        request.Headers.Add("X-Goog-Upload-Protocol", "multipart");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await cloud.SendAsync(request);
    }

    /// <summary>
    /// Sends the bytes as the whole body; the Content-Type header is then the declared type of the
    /// object.
    /// </summary>
    private async Task<Reply> Media(string token, string name, byte[] bytes, string type = "application/octet-stream")
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(type);
        var request = new HttpRequestMessage(HttpMethod.Post, $"{Objects}?uploadType=media&name={Uri.EscapeDataString(name)}") { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await cloud.SendAsync(request);
    }

    [Fact]
    public async Task A_multipart_photo_upload_answers_metadata_with_a_token_that_downloads_the_bytes()
    {
        var bytes = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 9, 8, 7 };

        var up = await Multipart(alice, "souls/body_photo/alice-soul.png", bytes);

        Assert.Equal(HttpStatusCode.OK, up.Status);
        Assert.Equal("souls/body_photo/alice-soul.png", up.Json!["name"]!.GetValue<string>());
        // The array holds 8 + 3 = 11 bytes. The size is sent as a JSON string, hence the quotes.
        Assert.Equal("11", up.Json!["size"]!.GetValue<string>());
        Assert.Equal("image/png", up.Json!["contentType"]!.GetValue<string>());
        Assert.Equal("photo", up.Json!["metadata"]!["kind"]!.GetValue<string>());
        var token = up.Json!["downloadTokens"]!.GetValue<string>();
        // No bearer token is sent: the download token alone must open the object.
        var down = await cloud.SendAsync(HttpMethod.Get, $"{Objects}/souls%2Fbody_photo%2Falice-soul.png?alt=media&token={token}", null);
        Assert.Equal(HttpStatusCode.OK, down.Status);
        Assert.Equal(bytes, down.Body);
        // Keeps browsers from guessing another type than the declared one.
        Assert.Equal("nosniff", down.Headers["X-Content-Type-Options"]);
    }

    /// <summary>
    /// Short stubs, not whole images. The OK rows of PhotoContent show that the server accepts
    /// them, so it does not need a complete picture.
    /// </summary>
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16];
    private static readonly byte[] Html = "<html><script>alert(1)</script></html>"u8.ToArray();

    /// <summary>
    /// A photo passes when its declared type is PNG or JPEG and the bytes agree with it. The type
    /// is matched without regard to case, and the file extension does not decide: JPEG bytes
    /// declared as image/jpeg pass under a .png name. An empty body is refused too.
    /// </summary>
    public static TheoryData<string, string, byte[], HttpStatusCode> PhotoContent => new()
    {
        { "souls/body_photo/alice.png", "image/png", Png, HttpStatusCode.OK },
        { "souls/head_photo/alice202401020304050607.png", "image/jpeg", Jpeg, HttpStatusCode.OK },
        { "souls/body_photo/alice.png", "IMAGE/PNG", Png, HttpStatusCode.OK },
        { "souls/body_photo/alice.png", "text/html", Html, HttpStatusCode.Forbidden },
        { "souls/body_photo/alice.png", "image/png", Html, HttpStatusCode.Forbidden },
        { "souls/body_photo/alice.png", "text/html", Png, HttpStatusCode.Forbidden },
        { "souls/body_photo/alice.png", "image/svg+xml", Png, HttpStatusCode.Forbidden },
        { "souls/body_photo/alice.png", "image/png", Jpeg, HttpStatusCode.Forbidden },
        { "souls/head_photo/alice202401020304050607.png", "image/jpeg", Png, HttpStatusCode.Forbidden },
        { "souls/body_photo/alice.png", "image/png", [], HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(PhotoContent))]
    public async Task A_photo_path_takes_only_a_png_or_jpeg_image_of_its_declared_type(string name, string type, byte[] bytes, HttpStatusCode expected)
    {
        var r = await Media(alice, name, bytes, type);

        Assert.Equal(expected, r.Status);
        // Without alt=media this asks for metadata, which exists just for stored objects; a
        // refused upload must therefore give 404.
        var stored = await cloud.SendAsync(HttpMethod.Get, $"{Objects}/{Uri.EscapeDataString(name)}", alice);
        Assert.Equal(expected == HttpStatusCode.OK ? HttpStatusCode.OK : HttpStatusCode.NotFound, stored.Status);
    }

    private static HttpContent Chunked(byte[] bytes, string type)
    {
        // A stream of unknown length goes out chunked, without a Content-Length to refuse it by.
        var content = new StreamContent(new ReadOnlyChunks(bytes));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return content;
    }

    /// <summary>
    /// With closed false the body ends after the second part's line break, so it can be sent
    /// unfinished or have a third part appended.
    /// </summary>
    private static byte[] MultipartBody(byte[] bytes, bool closed = true) =>
    [
        .. "--b0\r\nContent-Type: application/json\r\n\r\n{\"name\":\"souls/body_photo/alice.png\",\"contentType\":\"image/png\"}\r\n--b0\r\nContent-Type: image/png\r\n\r\n"u8,
        .. bytes, .. (closed ? "\r\n--b0--\r\n"u8 : "\r\n"u8),
    ];

    /// <summary>
    /// The texts are keys for the switch in the test below. Its default arm builds the third-part
    /// body, so a new text needs an arm of its own.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> StreamedUploads => new()
    {
        { "media above the limit", HttpStatusCode.RequestEntityTooLarge },
        { "multipart above the limit", HttpStatusCode.RequestEntityTooLarge },
        { "multipart not closed", HttpStatusCode.BadRequest },
        { "multipart with a third part", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(StreamedUploads))]
    public async Task A_streamed_upload_is_refused_by_what_arrives_and_leaves_no_object_and_no_file(string what, HttpStatusCode expected)
    {
        var big = new byte[2048];
        // A valid PNG start keeps the content check from refusing the body first, so that the 413
        // comes from the size: 2048 bytes against a limit of 1024.
        Png.CopyTo(big, 0);
        // The open body ends with a line break, so the next boundary can follow directly.
        byte[] third = [.. MultipartBody(Png, closed: false), .. "--b0\r\nContent-Type: image/png\r\n\r\nx\r\n--b0--\r\n"u8];
        var content = what switch
        {
            "media above the limit" => Chunked(big, "image/png"),
            "multipart above the limit" => Chunked(MultipartBody(big), "multipart/related; boundary=b0"),
            "multipart not closed" => Chunked(MultipartBody(Png, closed: false), "multipart/related; boundary=b0"),
            _ => Chunked(third, "multipart/related; boundary=b0"),
        };
        var request = new HttpRequestMessage(HttpMethod.Post, $"{Objects}?name=souls%2Fbody_photo%2Falice.png") { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", alice);
        var blobs = Path.Combine(cloud.DataDirectory, "blobs");
        // Counted before the request, since the folder may already hold seeded blobs. An equal
        // count afterwards shows that a partly received upload left no file.
        var filesBefore = Directory.GetFiles(blobs).Length;

        var r = await cloud.SendAsync(request);

        Assert.Equal(expected, r.Status);
        Assert.NotNull(r.ErrorStatus);
        Assert.Equal(HttpStatusCode.NotFound, (await cloud.SendAsync(HttpMethod.Get, $"{Objects}/souls%2Fbody_photo%2Falice.png", alice)).Status);
        Assert.Equal(filesBefore, Directory.GetFiles(blobs).Length);
    }

    [Theory]
    [InlineData("cut short", "are damaged in storage: 5 of its 11 bytes are there.")]
    [InlineData("lost", "are lost from storage.")]
    public async Task A_download_of_bytes_damaged_in_the_blob_folder_says_so_before_any_byte_and_keeps_the_object(string damage, string says)
    {
        var bytes = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 9, 8, 7 };
        Assert.Equal(HttpStatusCode.OK, (await Multipart(alice, "souls/body_photo/alice-soul.png", bytes)).Status);
        var blob = Directory.GetFiles(Path.Combine(cloud.DataDirectory, "blobs")).Single(f => File.ReadAllBytes(f).SequenceEqual(bytes));
        if (damage == "lost") File.Delete(blob);
        else File.WriteAllBytes(blob, bytes[..5]);

        var down = await cloud.SendAsync(HttpMethod.Get, $"{Objects}/souls%2Fbody_photo%2Falice-soul.png?alt=media", alice);

        Assert.Equal((HttpStatusCode.InternalServerError, "DATA_LOSS"), (down.Status, down.ErrorStatus));
        Assert.EndsWith("\"souls/body_photo/alice-soul.png\" " + says, down.Json!["error"]!["message"]!.GetValue<string>());
        // The record stays, for an operator to mend or the owner to upload again.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(HttpMethod.Get, $"{Objects}/souls%2Fbody_photo%2Falice-soul.png", alice)).Status);
    }

    /// <summary>A stream that cannot tell its length.</summary>
    private sealed class ReadOnlyChunks(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length from a seekable stream, as a plain MemoryStream is;
        /// false here makes the length unknown.
        /// </summary>
        public override bool CanSeek => false;
    }

    /// <summary>
    /// The same HTML is refused with 403 in PhotoContent, so the image check must depend on the
    /// path or the caller.
    /// </summary>
    [Fact]
    public async Task The_operator_may_store_any_content_outside_the_photo_paths()
    {
        var r = await Media(TestCloud.AdminToken, "bundles/readme.html", Html, "text/html");

        Assert.Equal(HttpStatusCode.OK, r.Status);
    }

    /// <summary>
    /// A wrong token gives 403, whereas no credentials at all give 401. The object is a seeded one,
    /// so neither answer can stem from a missing object.
    /// </summary>
    [Theory]
    [InlineData("wrong-token", HttpStatusCode.Forbidden)]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    public async Task A_download_with_a_wrong_or_missing_token_and_no_sign_in_is_refused(string? token, HttpStatusCode expected)
    {
        var url = $"{Objects}/catalog%2Fcatalog.json?alt=media" + (token is null ? "" : "&token=" + token);

        var r = await cloud.SendAsync(HttpMethod.Get, url, null);

        Assert.Equal(expected, r.Status);
        Assert.NotNull(r.ErrorStatus);
    }

    [Fact]
    public async Task A_seeded_blob_has_metadata_and_a_download_token()
    {
        // Alice reads the metadata to learn the token; the download that follows uses it without a
        // sign-in.
        var meta = await cloud.SendAsync(HttpMethod.Get, $"{Objects}/catalog%2Fcatalog.json", alice);
        var token = meta.Json!["downloadTokens"]!.GetValue<string>();

        var down = await cloud.SendAsync(HttpMethod.Get, $"{Objects}/catalog%2Fcatalog.json?alt=media&token={token}", null);

        Assert.Equal("application/json", meta.Json!["contentType"]!.GetValue<string>());
        Assert.Contains("hats", Encoding.UTF8.GetString(down.Body));
    }

    /// <summary>
    /// The second upload is shorter than the first, 2 bytes against 3, so leftover old content
    /// would show. Both downloads come before the delete: the old token must give 403 while the
    /// object still exists, not because it is gone.
    /// </summary>
    [Fact]
    public async Task An_overwrite_replaces_the_bytes_and_the_token_and_a_delete_removes_the_object()
    {
        var first = await Media(TestCloud.AdminToken, "bundles/hats.bundle", [1, 2, 3]);
        var second = await Media(TestCloud.AdminToken, "bundles/hats.bundle", [4, 5]);
        var oldToken = first.Json!["downloadTokens"]!.GetValue<string>();
        var newToken = second.Json!["downloadTokens"]!.GetValue<string>();

        var stale = await cloud.SendAsync(HttpMethod.Get, $"{Objects}/bundles%2Fhats.bundle?alt=media&token={oldToken}", null);
        var fresh = await cloud.SendAsync(HttpMethod.Get, $"{Objects}/bundles%2Fhats.bundle?alt=media&token={newToken}", null);
        var delete = await cloud.SendAsync(HttpMethod.Delete, $"{Objects}/bundles%2Fhats.bundle", TestCloud.AdminToken);
        var gone = await cloud.SendAsync(HttpMethod.Get, $"{Objects}/bundles%2Fhats.bundle", TestCloud.AdminToken);

        Assert.Equal(HttpStatusCode.Forbidden, stale.Status);
        Assert.Equal(new byte[] { 4, 5 }, fresh.Body);
        Assert.Equal(HttpStatusCode.NoContent, delete.Status);
        Assert.Equal(HttpStatusCode.NotFound, gone.Status);
    }

    [Fact]
    public async Task A_photo_above_the_size_limit_is_refused_with_413()
    {
        // Sent with a Content-Length, unlike the streamed cases. The zero bytes are no PNG either,
        // yet 413 is expected and not 403, so size must be judged before content.
        var r = await Media(alice, "souls/body_photo/alice.png", new byte[2048], "image/png");

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.Status);
        Assert.Equal(HttpStatusCode.NotFound, (await cloud.SendAsync(HttpMethod.Get, $"{Objects}/souls%2Fbody_photo%2Falice.png", alice)).Status);
    }

    /// <summary>
    /// Another bucket and an unknown object are not found, while a name that climbs with .. is
    /// refused as a bad request. The bucket in the last two addresses must match the server's, or
    /// they would test the wrong bucket instead.
    /// </summary>
    [Theory]
    [InlineData("/v0/b/other-bucket/o/catalog%2Fcatalog.json", HttpStatusCode.NotFound)]
    [InlineData("/v0/b/kestrova-demo.appspot.com/o/..%2F..%2Fetc%2Fpasswd", HttpStatusCode.BadRequest)]
    [InlineData("/v0/b/kestrova-demo.appspot.com/o/nothing-here", HttpStatusCode.NotFound)]
    public async Task Bad_object_addresses_get_error_replies(string url, HttpStatusCode expected)
    {
        var r = await cloud.SendAsync(HttpMethod.Get, url, alice);

        Assert.Equal(expected, r.Status);
        Assert.NotNull(r.ErrorStatus);
    }

    [Fact]
    public async Task Listing_groups_by_the_delimiter()
    {
        await Media(TestCloud.AdminToken, "bundles/a/x.bundle", [1]);
        await Media(TestCloud.AdminToken, "bundles/top.bundle", [1]);

        // Beyond the prefix bundles/, the name a/x.bundle still holds a slash and is folded into
        // the prefix bundles/a/, while top.bundle holds none and is listed as an item.
        var r = await cloud.SendAsync(HttpMethod.Get, $"{Objects}?prefix=bundles%2F&delimiter=%2F", alice);

        Assert.Equal(["bundles/a/"], r.Json!["prefixes"]!.AsArray().Select(p => p!.GetValue<string>()));
        Assert.Equal(["bundles/top.bundle"], r.Json!["items"]!.AsArray().Select(i => i!["name"]!.GetValue<string>()));
    }
}
