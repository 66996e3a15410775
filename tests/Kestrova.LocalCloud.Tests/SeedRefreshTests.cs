using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>
/// A database seeded from one version of a seed, started on the next: it takes up the seed's catalogue
/// (documents stored again, added and removed), its blobs and its new accounts, and keeps what its users
/// made; a start on the same version, or on a seed without a version, changes nothing.
/// </summary>
public sealed class SeedRefreshTests : IAsyncLifetime
{
    /// <summary>
    /// Must equal the bucket the server takes from the seed, because CatalogBlob builds its address
    /// from it.
    /// </summary>
    private const string Bucket = "kestrova-demo.appspot.com";
    private string seed = null!;
    private string data = null!;

    public Task InitializeAsync()
    {
        seed = SeedFolder.Make(null);
        // Just a path: the folder is not created here, so the first start finds no database and
        // loads the seed in full.
        data = Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", Guid.NewGuid().ToString("N"));
        WriteSettings("v1", ["equips"]);
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        Directory.Delete(seed, recursive: true);
        // The malformed-catalogue cases fail during the start, so the data folder may not exist by
        // now.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Rewrites the copy's seed.json from the shared test seed, not from the copy. Accounts and a
    /// version from an earlier call therefore do not carry over: passing null after InitializeAsync
    /// wrote v1 drops that version again.
    /// </summary>
    private void WriteSettings(string? version, string[] catalogue, params JsonObject[] moreAccounts)
    {
        var file = Path.Combine(seed, "seed.json");
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(TestCloud.SeedDirectory, "seed.json")))!.AsObject();
        // A JsonNode can have one parent, so each account object passed in can be used for a
        // single call.
        foreach (var a in moreAccounts) settings["accounts"]!.AsArray().Add(a);
        if (version is not null) settings["version"] = version;
        settings["catalogue"] = new JsonArray(catalogue.Select(c => (JsonNode)c).ToArray());
        File.WriteAllText(file, settings.ToJsonString());
    }

    private void EditDocuments(string file, Action<JsonArray> edit)
    {
        var path = Path.Combine(seed, "documents", file);
        var docs = JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        edit(docs);
        File.WriteAllText(path, docs.ToJsonString());
    }

    private async Task<TestCloud> StartAsync()
    {
        var cloud = new TestCloud(null, data, seed);
        await cloud.InitializeAsync();
        return cloud;
    }

    /// <summary>
    /// Stops the server without calling DisposeAsync on the cloud, because the data folder has to
    /// outlive this run for the next start.
    /// </summary>
    private static async Task StopAsync(TestCloud cloud)
    {
        cloud.Http.Dispose();
        await cloud.Server.StopAsync();
    }

    /// <summary>
    /// The slash in the object name is sent as %2F so that the name stays one path segment;
    /// alt=media asks for the content rather than the metadata.
    /// </summary>
    private static async Task<string> CatalogBlob(TestCloud cloud) =>
        (await cloud.SendAsync(HttpMethod.Get, $"/v0/b/{Bucket}/o/catalog%2Fcatalog.json?alt=media", TestCloud.AdminToken)).Text;

    [Fact]
    public async Task A_new_seed_version_brings_its_catalogue_blobs_and_accounts_and_keeps_what_users_made()
    {
        var first = await StartAsync();
        await first.AdminCommitAsync(V.Update("users/alice", ("display_name", V.Str("Alice")), ("stars", V.Int(70))),
            V.Update("equips/made-here", ("current_price", V.Int(5))), V.Update("souls/kept", ("name", V.Str("mine"))));
        var firstBlob = await CatalogBlob(first);
        await StopAsync(first);

        WriteSettings("v2", ["equips"], new JsonObject { ["uid"] = "dave", ["email"] = "dave@example.test" },
            new JsonObject { ["uid"] = "alice2", ["email"] = "ALICE@example.test", ["password"] = "other" });
        EditDocuments("equips.json", docs =>
        {
            docs.First(d => d!["path"]!.GetValue<string>() == "equips/hat1")!["fields"]!["current_price"] = V.Int(44);
            docs.Remove(docs.First(d => d!["path"]!.GetValue<string>() == "equips/retired"));
            docs.Add(new JsonObject { ["path"] = "equips/new-hat", ["fields"] = V.Fields(("current_price", V.Int(12))) });
        });
        EditDocuments("users.json", docs => docs.First(d => d!["path"]!.GetValue<string>() == "users/alice")!["fields"]!["stars"] = V.Int(5000));
        File.WriteAllText(Path.Combine(seed, "blobs", "catalog", "catalog.json"), """{"version": 2}""");

        var second = await StartAsync();
        try
        {
            Assert.Equal("44", (await second.GetDocAsync(TestCloud.AdminToken, "equips/hat1"))
                .Json!["fields"]!["current_price"]!["integerValue"]!.GetValue<string>());
            Assert.Equal(HttpStatusCode.OK, (await second.GetDocAsync(TestCloud.AdminToken, "equips/new-hat")).Status);
            Assert.Equal(HttpStatusCode.NotFound, (await second.GetDocAsync(TestCloud.AdminToken, "equips/retired")).Status);
            Assert.Equal(HttpStatusCode.NotFound, (await second.GetDocAsync(TestCloud.AdminToken, "equips/made-here")).Status);
            Assert.Equal(70, await second.StarsAsync("alice"));
            Assert.Equal(HttpStatusCode.OK, (await second.GetDocAsync(TestCloud.AdminToken, "souls/kept")).Status);
            Assert.NotEqual(firstBlob, await CatalogBlob(second));
            Assert.Equal("""{"version": 2}""", await CatalogBlob(second));
            await second.SignInAsync("dave");
            await second.SignInAsync("alice");
            var said = Assert.Single(second.LogLines, l => l.StartsWith("seed: version v2 replaces version v1:", StringComparison.Ordinal));
            Assert.Contains("5 catalogue documents stored and 2 removed, 1 blobs, 1 new accounts", said);
        }
        finally
        {
            await StopAsync(second);
        }

        var third = await StartAsync();
        await StopAsync(third);
        Assert.DoesNotContain(third.LogLines, l => l.StartsWith("seed: version", StringComparison.Ordinal));
        Assert.Contains(third.LogLines, l => l.Contains("the seed folder is not loaded again", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_seed_without_a_version_is_never_taken_up_again()
    {
        WriteSettings(null, ["equips"]);
        var first = await StartAsync();
        await StopAsync(first);
        // With equips in the catalogue, taking this emptied file up would remove hat1; its
        // survival shows that the seed was left alone.
        EditDocuments("equips.json", docs => docs.Clear());

        var second = await StartAsync();
        try
        {
            Assert.Equal(HttpStatusCode.OK, (await second.GetDocAsync(TestCloud.AdminToken, "equips/hat1")).Status);
            Assert.DoesNotContain(second.LogLines, l => l.StartsWith("seed: version", StringComparison.Ordinal));
        }
        finally
        {
            await StopAsync(second);
        }
    }

    /// <summary>
    /// Three ways for an entry not to be a collection id: a document path with a slash, a number
    /// and an empty string. The last stands second, so the message must give the index of the bad
    /// entry, 1, and not just name the list.
    /// </summary>
    [Theory]
    [InlineData("""["equips/x"]""", "catalogue[0]")]
    [InlineData("""[3]""", "catalogue[0] is not a collection id")]
    [InlineData("""["equips", ""]""", "catalogue[1]")]
    public async Task A_malformed_catalogue_stops_the_start_naming_it(string catalogue, string expected)
    {
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(seed, "seed.json")))!.AsObject();
        settings["catalogue"] = JsonNode.Parse(catalogue);
        File.WriteAllText(Path.Combine(seed, "seed.json"), settings.ToJsonString());

        var e = await Assert.ThrowsAsync<InvalidDataException>(StartAsync);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
