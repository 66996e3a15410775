using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>Malformed requests get the protocol's error replies and the server keeps serving.</summary>
public sealed class BadInputTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which runs before any test body, hence the null!
    /// initialisers.
    /// </summary>
    private TestCloud cloud = null!;
    private string alice = null!;

    public async Task InitializeAsync()
    {
        // The limit is 65,536 bytes. It has to stay well below the 200 KiB body built in the 413
        // test and above the small bodies of the other tests.
        cloud = new TestCloud(null, configure: o => o.MaxRequestBytes = 64 * 1024);
        await cloud.InitializeAsync();
        alice = await cloud.SignInAsync("alice");
    }

    public Task DisposeAsync() => cloud.DisposeAsync();

    [Theory]
    [InlineData("malformed JSON", "/v1/projects/kestrova-demo/databases/(default)/documents:runQuery", "{\"structuredQuery\": {", 400)]
    [InlineData("body is not an object", "/v1/projects/kestrova-demo/databases/(default)/documents:commit", "[1, 2]", 400)]
    [InlineData("unknown field", "/v1/projects/kestrova-demo/databases/(default)/documents:commit", "{\"writes\": [], \"hurry\": true}", 400)]
    [InlineData("wrong value type", "/v1/projects/kestrova-demo/databases/(default)/documents:commit", "{\"writes\": \"all\"}", 400)]
    [InlineData("unknown transaction", "/v1/projects/kestrova-demo/databases/(default)/documents:rollback", "{\"transaction\": \"bm8=\"}", 400)]
    [InlineData("document name of another project", "/v1/projects/kestrova-demo/databases/(default)/documents:commit",
        "{\"writes\": [{\"delete\": \"projects/x/databases/(default)/documents/a/b\"}]}", 400)]
    [InlineData("a mask path that is not a string", "/v1/projects/kestrova-demo/databases/(default)/documents:batchGet",
        "{\"documents\": [], \"mask\": {\"fieldPaths\": [\"stars\", 1E+308]}}", 400)]
    [InlineData("a callable integer with a number for its type", "/kestrova-demo/us-central1/apiTransparentProxy", "{\"data\": {\"function_name\": " +
        "\"avatar_equip\", \"user_id\": \"alice\", \"inventory_id\": \"i\", \"operation_id\": \"o\", \"is_twin\": false, \"equip_list\": [], " +
            "\"total_star_cost\": {\"@type\": 5, \"value\": \"1\"}}}", 400)]
    [InlineData("unknown database", "/v1/projects/kestrova-demo/databases/other/documents:runQuery", "{}", 404)]
    [InlineData("unknown method", "/v1/projects/kestrova-demo/databases/(default)/documents:explode", "{}", 404)]
    [InlineData("unknown service", "/v9/anything", "{}", 404)]
    [InlineData("unknown function", "/kestrova-demo/us-central1/mineBitcoin", "{\"data\": null}", 404)]
    [InlineData("callable body without data", "/kestrova-demo/us-central1/getServerTimestamp", "{\"payload\": 1}", 400)]
    [InlineData("sign-in with a number for email", "/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key=k", "{\"email\": 5}", 400)]
    public async Task A_bad_request_gets_a_Google_API_error_and_the_server_keeps_serving(string what, string url, string body, int expected)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // The admin token keeps access rules out of the picture, so the status reflects the shape
        // of the request.
        request.Headers.Authorization = new("Bearer", TestCloud.AdminToken);

        var r = await cloud.SendAsync(request);

        Assert.True(expected == (int)r.Status, $"{what}: {r.Status} {r.Text}");
        // The code inside the JSON error must repeat the HTTP status, so a 404 reply also carries
        // "code": 404.
        Assert.Equal(expected, r.Json!["error"]!["code"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(r.Json!["error"]!["message"]!.GetValue<string>()));
        // An ordinary read by alice must still succeed after the refusal. It depends on
        // users/alice existing and being readable with her token.
        Assert.Equal(HttpStatusCode.OK, (await cloud.GetDocAsync(alice, "users/alice")).Status);
    }

    [Theory]
    [InlineData("/v1/projects/kestrova-demo/databases/(default)/documents:commit")]
    [InlineData("/kestrova-demo/us-central1/apiTransparentProxy")]
    [InlineData("/crash/v1/projects/kestrova-demo/reports")]
    public async Task A_huge_body_is_refused_with_413(string url)
    {
        // The JSON is well formed and holds 204,800 filler characters, about three times the
        // configured limit, so size is the reason for refusal and not syntax.
        var huge = "{\"data\": \"" + new string('x', 200 * 1024) + "\"}";
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(huge, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", alice);

        var r = await cloud.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.Status);
        Assert.Equal(413, r.Json!["error"]!["code"]!.GetValue<int>());
        Assert.Equal(HttpStatusCode.OK, (await cloud.GetDocAsync(alice, "users/alice")).Status);
    }

    public static TheoryData<string, byte[]> NotUnicode => new()
    {
        { "/v1/projects/kestrova-demo/databases/(default)/documents:commit", [.. "{\"writes\": [], \"transaction\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "/v1/projects/kestrova-demo/databases/(default)/documents:runQuery", [.. "{\""u8, 0xFF, .. "\": 1}"u8] },
        { "/kestrova-demo/us-central1/apiTransparentProxy", [.. "{\"data\": {\"function_name\": \""u8, 0xED, 0xA0, 0x80, .. "\"}}"u8] },
        { "/kestrova-demo/us-central1/apiTransparentProxy", "{\"data\": {\"function_name\": \"\\ud800\"}}"u8.ToArray() },
        { "/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key=k", [.. "{\"email\": \""u8, 0x80, .. "\", \"password\": \"x\"}"u8] },
        { "/crash/v1/projects/kestrova-demo/reports", "{\"logs\": [\"\\udc00\"]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotUnicode))]
    public async Task A_body_whose_text_is_not_unicode_is_refused_with_400(string url, byte[] body)
    {
        // The raw bytes must reach the server unchanged. StringContent would encode a string into
        // valid UTF-8 and lose the defect. ByteArrayContent sets no content type, so the next line
        // adds it.
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        request.Headers.Authorization = new("Bearer", alice);

        var r = await cloud.SendAsync(request);

        Assert.True(r.Status == HttpStatusCode.BadRequest, r.Text);
        Assert.Equal("INVALID_ARGUMENT", r.ErrorStatus);
    }

    /// <summary>
    /// The rows cover a document id wrapped in double underscores, an escaped slash inside an id,
    /// and an empty path segment.
    /// </summary>
    [Theory]
    [InlineData("/v1/projects/kestrova-demo/databases/(default)/documents/users/__secret__")]
    [InlineData("/v1/projects/kestrova-demo/databases/(default)/documents/users/a%2Fb")]
    [InlineData("/v1/projects/kestrova-demo/databases/(default)/documents/users//alice")]
    public async Task A_bad_document_path_is_refused_with_400(string url)
    {
        var r = await cloud.SendAsync(HttpMethod.Get, url, alice);

        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
    }

    [Fact]
    public async Task A_missing_document_answers_404_in_the_error_shape()
    {
        // Reading as admin means the reply tells of the missing document and not of a denied read.
        var r = await cloud.GetDocAsync(TestCloud.AdminToken, "users/nobody");

        Assert.Equal(HttpStatusCode.NotFound, r.Status);
        Assert.Equal("NOT_FOUND", r.ErrorStatus);
    }
}
