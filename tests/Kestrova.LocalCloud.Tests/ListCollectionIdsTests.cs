/*
 * Starts a cloud, fills it with a spread of collections and checks which collection ids the
 * listing call answers to which caller. xUnit builds a new instance of the class for each test and
 * theory row and awaits InitializeAsync first, so tests do not see each other's writes. Page is
 * the shared path for well-formed requests: it posts, insists on 200 and returns the ids with the
 * next page token. The tests for refused requests go to the cloud directly, because they need to
 * see the status themselves.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>listCollectionIds at the root and under documents: the collections the caller may list, a page at a time.</summary>
public sealed class ListCollectionIdsTests : IAsyncLifetime
{
    private readonly TestCloud cloud = new();

    public async Task InitializeAsync()
    {
        // The cloud has to be up before the admin commit below can write to it.
        await cloud.InitializeAsync();
        // A collection no rule names, one that only holds deeper documents, one whose id extends another's,
        // and collections under documents.
        await cloud.AdminCommitAsync(V.Update("misc/m1", ("a", V.Int(1))), V.Update("deep/gone/below/b1", ("a", V.Int(1))),
            V.Update("users-archive/u1", ("a", V.Int(1))), V.Update("users/alice/notes/n1", ("a", V.Int(1))),
            V.Update("users/alice/notes/n1/replies/r1", ("a", V.Int(1))), V.Update("orders/op-alice", ("user_id", V.Str("alice"))));
    }

    public Task DisposeAsync() => cloud.DisposeAsync();

    /// <summary>
    /// The expected ids are one text joined by spaces, so a row fixes their order as well as their
    /// presence, and an empty text stands for an empty list.
    /// </summary>
    public static TheoryData<string, string, string> Listings => new()
    {
        // caller, parent document ("" for the root), the ids answered
        { "admin", "", "deep equips inventories misc orders souls system_settings users users-archive" },
        { "alice", "", "equips inventories orders souls system_settings users" },
        { "bob", "", "equips inventories souls system_settings users" },
        { "admin", "users/alice", "notes" },
        { "alice", "users/alice", "" },
        { "admin", "users/alice/notes/n1", "replies" },
        { "alice", "inventories/inv-alice", "equips_collection" },
        { "bob", "inventories/inv-alice", "" },
        { "admin", "deep/gone", "below" },
        { "admin", "equips/hat1", "" },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public async Task The_caller_gets_the_ids_of_the_collections_it_may_list(string caller, string parent, string expected)
    {
        var token = caller == "admin" ? TestCloud.AdminToken : await cloud.SignInAsync(caller);

        var (ids, _) = await Page(token, parent, new JsonObject());

        Assert.Equal(expected, string.Join(' ', ids));
    }

    [Fact]
    public async Task Pages_of_two_follow_each_other_to_the_whole_list()
    {
        var seen = new List<string>();
        string? token = null;
        var pages = 0;
        do
        {
            // The first request carries no pageToken; later ones send back the token of the page
            // before.
            var body = new JsonObject { ["pageSize"] = 2 };
            if (token is not null) body["pageToken"] = token;
            (var ids, token) = await Page(TestCloud.AdminToken, "", body);
            // An empty page fails here even if it brings another token, so the loop cannot run on
            // without progress.
            Assert.InRange(ids.Count, 1, 2);
            seen.AddRange(ids);
            pages++;
        } while (token is not null);

        Assert.Equal("deep equips inventories misc orders souls system_settings users users-archive", string.Join(' ', seen));
        // Nine ids in pages of two make 2 + 2 + 2 + 2 + 1, five pages, and the fifth must come
        // without a token.
        Assert.Equal(5, pages);
    }

    /// <summary>
    /// The last row is the exception to the method's name: an empty body is accepted with 200.
    /// </summary>
    [Theory]
    [InlineData("""{"pageToken": "%%%"}""", 400)]
    [InlineData("""{"readTime": "2024-01-01T00:00:00Z"}""", 400)]
    [InlineData("""{"pageSize": "many"}""", 400)]
    [InlineData("""{"filter": 1}""", 400)]
    [InlineData("", 200)]
    public async Task A_bad_request_body_is_refused(string body, int status)
    {
        // The body goes out as raw text, since a JsonObject could not express the empty one.
        var request = new HttpRequestMessage(HttpMethod.Post, cloud.DocsUrl() + ":listCollectionIds") { Content = new StringContent(body) };
        request.Headers.Authorization = new("Bearer", TestCloud.AdminToken);

        var r = await cloud.SendAsync(request);

        Assert.Equal(status, (int)r.Status);
    }

    [Fact]
    public async Task A_caller_without_a_token_is_refused()
    {
        var r = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":listCollectionIds", null, new JsonObject());

        Assert.Equal(HttpStatusCode.Unauthorized, r.Status);
    }

    private async Task<(List<string> Ids, string? Next)> Page(string token, string parent, JsonObject body)
    {
        var r = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl(parent) + ":listCollectionIds", token, body);
        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        // A reply without nextPageToken gives a null Next, which ends the paging loop.
        return (r.Json!["collectionIds"]!.AsArray().Select(i => i!.GetValue<string>()).ToList(), r.Json!["nextPageToken"]?.GetValue<string>());
    }
}
