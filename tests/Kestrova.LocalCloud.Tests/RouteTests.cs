using System.Net.Http.Headers;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The route table: a known path asked with another method gets 405, a path no route names 404, both in the error shape.</summary>
public sealed class RouteTests(TestCloud cloud) : IClassFixture<TestCloud>
{
    private const string Docs = "/v1/projects/kestrova-demo/databases/(default)/documents";

    [Theory]
    [InlineData("DELETE", Docs + ":commit", 405)]
    [InlineData("GET", Docs + ":runQuery", 405)]
    [InlineData("GET", Docs + "/users/alice:runQuery", 405)] // the verb names the method, not a document "alice:runQuery"
    [InlineData("PUT", Docs + "/users/alice", 405)]
    [InlineData("PUT", "/v0/b/kestrova-demo.appspot.com/o/catalog%2Fcatalog.json", 405)]
    [InlineData("GET", "/identitytoolkit.googleapis.com/v1/accounts:lookup?key=k", 405)]
    [InlineData("POST", Docs + ":explode", 404)]
    [InlineData("GET", "/v0/b/another-bucket/o/catalog%2Fcatalog.json", 404)]
    [InlineData("GET", "/v1/projects/kestrova-demo/databases/other/documents/users/alice", 404)]
    [InlineData("POST", "/kestrova-demo/us-central1", 404)]
    [InlineData("GET", "/nothing/here", 404)]
    public async Task A_request_outside_the_route_table_gets_its_error_reply(string method, string url, int expected)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", TestCloud.AdminToken);

        var r = await cloud.SendAsync(request);

        Assert.Equal(expected, (int)r.Status);
        Assert.Equal(expected, r.Json!["error"]!["code"]!.GetValue<int>());
    }
}
