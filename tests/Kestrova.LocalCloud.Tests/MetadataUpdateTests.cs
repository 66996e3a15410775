/*
 * Checks how PATCH changes a stored photo's metadata and that a refused PATCH leaves it alone.
 * InitializeAsync gives each test its own cloud with one PNG uploaded by Alice, so every test
 * starts from a metageneration of 1. That number is the main witness: an accepted update raises it
 * by one, a refused one must not move it. Patch sends the updates, and a separate GET then shows
 * what was really stored.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>PATCH of an object's metadata over raw HTTP: what changes, what stays, and who may.</summary>
public sealed class MetadataUpdateTests : IAsyncLifetime
{
    private const string Photo = "souls/body_photo/alice-soul.png";
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0];
    /// <summary>
    /// Both fields are set in InitializeAsync, which xUnit awaits before the test method, so the
    /// tests can use them without null checks.
    /// </summary>
    private TestCloud cloud = null!;
    private string alice = null!;

    /// <summary>
    /// The slashes of the name are escaped too, so "souls/body_photo/alice-soul.png" travels as one
    /// path segment, "souls%2Fbody_photo%2Falice-soul.png".
    /// </summary>
    private string Url(string name) => $"/v0/b/{cloud.Server.Bucket}/o/{Uri.EscapeDataString(name)}";

    public async Task InitializeAsync()
    {
        // The order is fixed: signing in needs the running cloud, and the upload needs both the
        // bucket name and Alice's token.
        cloud = await TestCloud.StartAsync();
        alice = await cloud.SignInAsync("alice");
        var content = new ByteArrayContent(Png);
        content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        var upload = new HttpRequestMessage(HttpMethod.Post,
            $"/v0/b/{cloud.Server.Bucket}/o?uploadType=media&name={Uri.EscapeDataString(Photo)}") { Content = content };
        upload.Headers.Authorization = new AuthenticationHeaderValue("Bearer", alice);
        // Without this check a failed upload would surface later as a puzzling NotFound in the
        // tests.
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(upload)).Status);
    }

    public Task DisposeAsync() => cloud.DisposeAsync();

    private Task<Reply> Patch(string? token, string name, JsonObject body) => cloud.SendAsync(HttpMethod.Patch, Url(name), token, body);

    [Fact]
    public async Task An_update_sets_and_resets_the_settings_and_custom_keys_and_answers_the_new_metadata()
    {
        var first = await Patch(alice, Photo, new JsonObject
        {
            ["contentType"] = "image/jpeg", ["cacheControl"] = "public, max-age=60", ["contentLanguage"] = "en",
            ["metadata"] = new JsonObject { ["pose"] = "idle", ["tone"] = "warm" },
        });
        // A null resets what it names and nothing else: cacheControl goes, and inside metadata
        // only "tone" goes. The keys left out, such as contentLanguage and "pose", must keep their
        // values, so the update is a merge and not a replacement.
        var second = await Patch(alice, Photo, new JsonObject { ["cacheControl"] = null, ["metadata"] = new JsonObject { ["tone"] = null } });
        var read = await cloud.SendAsync(HttpMethod.Get, Url(Photo), alice);

        Assert.True(first.Status == HttpStatusCode.OK, first.Text);
        Assert.Equal("public, max-age=60", first.Json!["cacheControl"]!.GetValue<string>());
        // The upload made generation 1 and the first update makes 2; the second makes 3, as the
        // loop below expects.
        Assert.Equal("2", first.Json["metageneration"]!.GetValue<string>());
        Assert.True(second.Status == HttpStatusCode.OK, second.Text);
        // The same checks run on the PATCH answer and on the later GET, so the answer cannot
        // promise something that was not stored.
        foreach (var m in new[] { second.Json!, read.Json! })
        {
            Assert.Equal("image/jpeg", m["contentType"]!.GetValue<string>());
            Assert.Null(m["cacheControl"]);
            Assert.Equal("en", m["contentLanguage"]!.GetValue<string>());
            Assert.Equal("""{"pose":"idle"}""", m["metadata"]!.ToJsonString());
            Assert.Equal("3", m["metageneration"]!.GetValue<string>());
            // The size is a text in the JSON, here "12", and has to stay the length of the
            // uploaded bytes.
            Assert.Equal(Png.Length.ToString(), m["size"]!.GetValue<string>());
        }
        // The download token in the query comes from the metadata just read. The bytes must be the
        // uploaded ones, although the content type now says image/jpeg.
        var bytes = await cloud.Http.GetByteArrayAsync($"{Url(Photo)}?alt=media&token={read.Json!["downloadTokens"]!.GetValue<string>()}");
        Assert.Equal(Png, bytes);
    }

    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { "someone who may not upload there", HttpStatusCode.Forbidden },
        { "an object nobody may upload", HttpStatusCode.Forbidden },
        { "a photo made into a page", HttpStatusCode.Forbidden },
        { "a field that cannot be changed", HttpStatusCode.BadRequest },
        { "a new name", HttpStatusCode.BadRequest },
        { "a line break in a header", HttpStatusCode.BadRequest },
        { "a custom value that is not a text", HttpStatusCode.BadRequest },
        { "an object that does not exist", HttpStatusCode.NotFound },
        { "no token", HttpStatusCode.Unauthorized },
    };

    /// <summary>
    /// The text picks token, object and body in the switch, whose last arm is "no token". Each row
    /// aims at one reason for refusal and leaves the rest of the request ordinary.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_update_changes_nothing(string what, HttpStatusCode expected)
    {
        var bob = await cloud.SignInAsync("bob");
        var (token, name, body) = what switch
        {
            "someone who may not upload there" => (bob, Photo, new JsonObject { ["cacheControl"] = "no-store" }),
            "an object nobody may upload" => (alice, "catalog/catalog.json", new JsonObject { ["cacheControl"] = "no-store" }),
            "a photo made into a page" => (alice, Photo, new JsonObject { ["contentType"] = "text/html" }),
            "a field that cannot be changed" => (alice, Photo, new JsonObject { ["size"] = "1" }),
            "a new name" => (alice, Photo, new JsonObject { ["name"] = "souls/body_photo/other.png" }),
            "a line break in a header" => (alice, Photo, new JsonObject { ["contentDisposition"] = "inline\r\nSet-Cookie: a=b" }),
            "a custom value that is not a text" => (alice, Photo, new JsonObject { ["metadata"] = new JsonObject { ["n"] = 1 } }),
            "an object that does not exist" => (alice, "souls/body_photo/alice.png", new JsonObject { ["cacheControl"] = "no-store" }),
            _ => ((string?)null, Photo, new JsonObject { ["cacheControl"] = "no-store" }),
        };

        var r = await Patch(token, name, body);
        // The photo is read as Alice whatever object or caller the row used, so rows aimed at
        // another object also show that the photo was not touched.
        var after = await cloud.SendAsync(HttpMethod.Get, Url(Photo), alice);

        // The row's text and the reply body go into the failure message, which a bare comparison
        // of statuses would not show.
        Assert.True(r.Status == expected, what + ": " + r.Text);
        // Still the generation of the upload. The two checks below cover the fields that most rows
        // try to change.
        Assert.Equal("1", after.Json!["metageneration"]!.GetValue<string>());
        Assert.Equal("image/png", after.Json["contentType"]!.GetValue<string>());
        Assert.Null(after.Json["cacheControl"]);
    }
}
