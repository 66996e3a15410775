/*
 * Checks who may read, write and delete looks and their pictures, and which field values a look
 * may hold, by sending requests and comparing status codes. The class fixture gives all tests here
 * one shared cloud, and documents stay in it from test to test, so the tests keep apart by using
 * different look ids. Look builds a valid write that a case then spoils in one field, while Get,
 * Post and Upload build raw requests for the access matrix. The admin token prepares state there,
 * and the callers' own tokens then run against it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The saved looks and their pictures: only their owner reads and writes them, and a look is written only in its shape.</summary>
public sealed class LookRuleTests(TestCloud cloud) : IClassFixture<TestCloud>
{
    private const string Bucket = "kestrova-demo.appspot.com";
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3];

    /// <summary>
    /// Path and top colour can be varied; the other two colours are sent as empty texts, because an
    /// item is expected to carry these four fields and no others.
    /// </summary>
    private static JsonObject Item(string path = "equips/hat1", string colour = "FFAA00") =>
        V.Map(("equip_ref", V.Ref(path)), ("color_top", V.Str(colour)), ("color_mid", V.Str("")), ("color_bottom", V.Str("")));

    /// <summary>A look of <paramref name="id"/> in its shape, with one field replaced, added (a new key) or removed (a null value).</summary>
    private static JsonObject Look(string id, string maker = "alice", params (string Key, JsonNode? Value)[] changes)
    {
        // The maker fills both created_by and avatar_id, and the id fills photo_path, so changing
        // either argument still gives a look that agrees with itself. A refusal then comes from
        // the one thing a case changes.
        var fields = new Dictionary<string, JsonNode>
        {
            ["created_by"] = V.Ref("users/" + maker),
            ["avatar_id"] = V.Str(maker),
            ["name"] = V.Str("Beach"),
            ["equips"] = V.Arr(Item(), Item("equips/shirt-free", "")),
            ["photo_path"] = V.Str($"looks/{id}.png"),
            ["created_at"] = new JsonObject { ["timestampValue"] = "2027-01-03T10:00:00Z" },
            ["updated_at"] = new JsonObject { ["timestampValue"] = "2027-01-03T10:00:00Z" },
        };
        // Changes apply in order, so a later one for the same key wins. Removing a key that is not
        // there does nothing.
        foreach (var (key, value) in changes)
            if (value is null) fields.Remove(key);
            else fields[key] = value;
        return V.Update("looks/" + id, fields.Select(f => (f.Key, (JsonNode)f.Value)).ToArray());
    }

    // Each case writes a look of its own id as Alice; the expected status of her commit.
    public static TheoryData<string, JsonNode?, int> Shapes => new()
    {
        { "well formed", null, 200 },
        { "for a soul she made", V.Str("alice-soul"), 200 },
        { "a name of 40 characters in another script", V.Str(new string('海', 40)), 200 },
        { "a name of 40 emoji, each several code units", V.Str(string.Concat(Enumerable.Repeat("👩‍🎤", 40))), 200 },
        { "another user's avatar", V.Str("bob-soul"), 403 },
        { "a name of 41 characters", V.Str(new string('a', 41)), 403 },
        { "an empty name", V.Str(""), 403 },
        { "an untrimmed name", V.Str(" Beach "), 403 },
        { "a name that is not a text", V.Int(7), 403 },
        { "an item outside the catalogue", V.Arr(Item("users/bob")), 403 },
        { "an item below a catalogue entry", V.Arr(Item("equips/hat1/notes/n1")), 403 },
        { "an item that is not a reference",
            V.Arr(V.Map(("equip_ref", V.Str("equips/hat1")), ("color_top", V.Str("")), ("color_mid", V.Str("")), ("color_bottom", V.Str("")))), 403 },
        { "an item with an extra field",
            V.Arr(V.Map(("equip_ref", V.Ref("equips/hat1")), ("color_top", V.Str("")), ("color_mid", V.Str("")), ("color_bottom", V.Str("")),
            ("price", V.Int(0)))), 403 },
        { "40 items", V.Arr(Enumerable.Range(0, 40).Select(_ => (JsonNode)Item()).ToArray()), 200 },
        { "41 items", V.Arr(Enumerable.Range(0, 41).Select(_ => (JsonNode)Item()).ToArray()), 403 },
        { "another picture path", V.Str("looks/other.png"), 403 },
        { "a picture in the photo folder", V.Str("souls/body_photo/alice.png"), 403 },
        { "a time that is a text", V.Str("yesterday"), 403 },
        { "an extra field", V.Int(1), 403 },
        { "no name", null, 403 },
    };

    /// <summary>
    /// The shape text selects the field in the switch below, and the value is what goes into it.
    /// Rows with a null value differ by that text: "well formed" writes the default name again, "no
    /// name" removes the field. The name limit is tested from both sides, 40 accepted and 41
    /// refused. The emoji row shows what is counted: each emoji is 5 UTF-16 code units, so the name
    /// has 200 of them and still passes as 40 characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task A_look_is_written_only_in_its_shape(string shape, JsonNode? value, int expected)
    {
        var alice = await cloud.SignInAsync("alice");
        // The id comes from the case's text, so that cases in the shared cloud write different
        // documents and the read at the end sees this case's own outcome. String hashes differ
        // between runs of the process, so the id cannot be relied on elsewhere.
        var id = "shape-" + Math.Abs(shape.GetHashCode());
        (string, JsonNode?) change = shape switch
        {
            "well formed" => ("name", V.Str("Beach")),
            "for a soul she made" or "another user's avatar" => ("avatar_id", value),
            "an item outside the catalogue" or "an item below a catalogue entry" or "an item that is not a reference" or "an item with an extra field"
                or "40 items" or "41 items" => ("equips", value),
            "another picture path" or "a picture in the photo folder" => ("photo_path", value),
            "a time that is a text" => ("created_at", value),
            "an extra field" => ("likes", value),
            "no name" => ("name", null),
            _ => ("name", value),
        };

        // Alice sends the commit herself, not the admin, so that the rules are applied to it.
        var reply = await cloud.CommitAsync(alice, [Look(id, changes: change)]);

        Assert.Equal(expected, (int)reply.Status);
        // A refused look must not exist afterwards. Reading a look that is not there answers 403
        // and not 404, so "41 items" expects 403 from the commit and 403 from the read, while "40
        // items" expects 200 twice.
        Assert.Equal(expected == 200 ? 200 : 403, (int)(await cloud.GetDocAsync(alice, "looks/" + id)).Status);
    }

    // Expected status: no token, another user's token (bob), the owner's token (alice).
    public static TheoryData<string, int, int, int> Matrix => new()
    {
        { "get the look", 401, 403, 200 },
        { "query the owner's looks", 401, 403, 200 },
        { "write a look naming the owner", 401, 403, 200 },
        { "take the look over", 401, 403, 200 },
        { "delete the look", 401, 403, 200 },
        { "delete a look that is not there", 401, 403, 403 },
        { "read the picture's metadata", 401, 403, 200 },
        { "download the picture", 401, 403, 200 },
        { "upload over the picture", 401, 403, 200 },
        { "delete the picture", 401, 403, 204 },
        { "upload a picture before its look", 401, 200, 200 },
        { "upload a JPEG as a picture", 401, 403, 403 },
        { "upload text declared a PNG", 401, 403, 403 },
    };

    /// <summary>
    /// Each row runs one request three times, and its three numbers are the statuses for no token,
    /// bob and alice, in that order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matrix))]
    public async Task Looks_and_pictures_are_their_owners_alone(string request, int none, int other, int owner)
    {
        var bob = await cloud.SignInAsync("bob");
        var alice = await cloud.SignInAsync("alice");
        var results = new List<int>();
        // The order of this array must match the order of the expected numbers, because the
        // results are compared by position.
        foreach (var token in new[] { null, bob, alice })
        {
            // Each caller meets the same state: Alice's look and its picture, as the admin writes them.
            var id = "look-" + Guid.NewGuid().ToString("N")[..8];
            // A new id for each caller matters because some requests delete or overwrite: after
            // one caller's successful delete, the next would find nothing.
            await cloud.AdminCommitAsync(Look(id));
            using (var put = Upload($"looks/{id}.png", Png, "image/png")) await Admin(put);
            // Matters to "take the look over" alone. Bob puts his own name on Alice's look and
            // gets 403; Alice writes hers again and gets 200.
            var maker = token == bob ? "bob" : "alice";
            // The message is built inside the loop because HttpClient refuses to send the same
            // HttpRequestMessage twice. The last arm, without a name, serves "upload text declared
            // a PNG".
            using var message = request switch
            {
                "get the look" => Get(cloud.DocsUrl("looks/" + id)),
                "query the owner's looks" => Post(cloud.DocsUrl() + ":runQuery", new JsonObject
                {
                    ["structuredQuery"] = new JsonObject
                    {
                        ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "looks" }),
                        ["where"] = V.FieldFilter("created_by", "EQUAL", V.Ref("users/alice")),
                    },
                }),
                "write a look naming the owner" => Post(cloud.DocsUrl() + ":commit", new JsonObject { ["writes"] = new JsonArray(Look("new-" + id, "alice")) }),
                "take the look over" => Post(cloud.DocsUrl() + ":commit", new JsonObject { ["writes"] = new JsonArray(Look(id, maker)) }),
                "delete the look" => Post(cloud.DocsUrl() + ":commit", new JsonObject { ["writes"] = new JsonArray(V.Delete("looks/" + id)) }),
                "delete a look that is not there" =>
                    Post(cloud.DocsUrl() + ":commit", new JsonObject { ["writes"] = new JsonArray(V.Delete("looks/none-" + id)) }),
                "read the picture's metadata" => Get($"/v0/b/{Bucket}/o/looks%2F{id}.png"),
                "download the picture" => Get($"/v0/b/{Bucket}/o/looks%2F{id}.png?alt=media"),
                "upload over the picture" => Upload($"looks/{id}.png", Png, "image/png"),
                "delete the picture" => new HttpRequestMessage(HttpMethod.Delete, $"/v0/b/{Bucket}/o/looks%2F{id}.png"),
                "upload a picture before its look" => Upload($"looks/no-look-{id}.png", Png, "image/png"),
                "upload a JPEG as a picture" => Upload($"looks/{id}.png", Jpeg, "image/jpeg"),
                _ => Upload($"looks/{id}.png", "not a picture"u8.ToArray(), "image/png"),
            };
            // With a null token the header is left out altogether, which is the 401 column.
            if (token is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            results.Add((int)(await cloud.SendAsync(message)).Status);
        }

        // Comparing after the loop lets a failure show the statuses of all three callers together.
        Assert.Equal([none, other, owner], results);
    }

    /// <summary>
    /// Covers overwriting an existing look, where the shape test covers looks that are new.
    /// </summary>
    [Fact]
    public async Task A_refused_write_leaves_the_look_as_it_was()
    {
        var alice = await cloud.SignInAsync("alice");
        var bob = await cloud.SignInAsync("bob");
        // This reply is not checked here; the read at the end would fail if the look had not been
        // stored.
        await cloud.CommitAsync(alice, [Look("kept")]);

        // Bob's write is well formed and names him as maker, so the existing look's owner is what
        // stands against it.
        var takeOver = await cloud.CommitAsync(bob, [Look("kept", "bob")]);
        // Alice owns the look, so the name of 41 characters, one over the limit, is the reason for
        // this refusal.
        var tooLong = await cloud.CommitAsync(alice, [Look("kept", changes: ("name", V.Str(new string('x', 41))))]);

        Assert.Equal(HttpStatusCode.Forbidden, takeOver.Status);
        Assert.Equal(HttpStatusCode.Forbidden, tooLong.Status);
        var stored = await cloud.GetDocAsync(alice, "looks/kept");
        Assert.Equal("Beach", stored.Json!["fields"]!["name"]!["stringValue"]!.GetValue<string>());
        // The end of the reference is enough to tell the makers apart, whatever stands before it.
        Assert.EndsWith("/users/alice", stored.Json!["fields"]!["created_by"]!["referenceValue"]!.GetValue<string>());
    }

    /// <summary>
    /// Sends a preparing request as admin and insists on 200, so a failed setup stops the test here
    /// instead of showing up as a wrong status later. The caller keeps ownership of the message and
    /// disposes it.
    /// </summary>
    private async Task Admin(HttpRequestMessage message)
    {
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestCloud.AdminToken);
        Assert.Equal(HttpStatusCode.OK, (await cloud.SendAsync(message)).Status);
    }

    private static HttpRequestMessage Get(string url) => new(HttpMethod.Get, url);

    private static HttpRequestMessage Post(string url, JsonNode body) =>
        new(HttpMethod.Post, url) { Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json") };

    /// <summary>
    /// The declared type is separate from the bytes, so a case can let them disagree. The object
    /// name is escaped for the query: "looks/a.png" becomes "looks%2Fa.png".
    /// </summary>
    private static HttpRequestMessage Upload(string name, byte[] bytes, string type)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue(type);
        return new HttpRequestMessage(HttpMethod.Post, $"/v0/b/{Bucket}/o?name={Uri.EscapeDataString(name)}") { Content = content };
    }
}
