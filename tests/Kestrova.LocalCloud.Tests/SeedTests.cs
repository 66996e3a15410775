/*
 * Checks when the seed folder is read and how a bad one is refused. The first two tests start a
 * TestCloud on a data path from TempDir, once twice over the same folder and once without a seed.
 * The theory calls LocalCloudServer.StartAsync directly with a seed built from a single file, so
 * the error can come from nothing else.
 */
using System.Net;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The seed folder: loaded on first start only, refused with a clear message when malformed.</summary>
public sealed class SeedTests
{
    /// <summary>
    /// Returns a fresh path without creating the folder, so a server started on it finds no
    /// database.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_seed_is_loaded_only_into_a_new_database()
    {
        var data = TempDir();
        var first = new TestCloud(null, data);
        await first.InitializeAsync();
        // Deleting a seeded document leaves a mark: if the second start loaded the seed again,
        // hat1 would be back.
        await first.AdminCommitAsync(V.Delete("equips/hat1"));
        await first.Server.StopAsync();

        await using var second = new TestCloud(null, data);
        await second.InitializeAsync();

        Assert.Equal(HttpStatusCode.NotFound, (await second.GetDocAsync(TestCloud.AdminToken, "equips/hat1")).Status);
        Assert.Contains(second.LogLines, l => l.Contains("already initialised"));
    }

    [Fact]
    public async Task Without_a_seed_a_random_admin_token_is_made_and_written_to_the_data_folder()
    {
        var data = TempDir();
        await using (var cloud = new TestCloud(null, data, seed: null))
        {
            await cloud.InitializeAsync();
            var token = (await File.ReadAllTextAsync(Path.Combine(data, "admin-token"))).Trim();

            Assert.Equal(HttpStatusCode.OK, (await cloud.CommitAsync(token, [V.Update("x/y", ("a", V.Int(1)))])).Status);
            // The token known from the test seed must not work here, as no seed was given.
            Assert.Equal(HttpStatusCode.Unauthorized, (await cloud.CommitAsync(TestCloud.AdminToken, [V.Update("x/y", ("a", V.Int(1)))])).Status);
            Assert.DoesNotContain(cloud.LogLines, l => l.Contains(token));
        }
    }

    /// <summary>
    /// In order: a path with one segment, which names a collection and not a document; an
    /// integerValue that is no number; an account without a password; and an unknown setting.
    /// </summary>
    [Theory]
    [InlineData("documents/bad.json", """[{"path": "users", "fields": {}}]""", "bad.json")]
    [InlineData("documents/bad.json", """[{"path": "users/x", "fields": {"stars": {"integerValue": "many"}}}]""", "bad.json")]
    [InlineData("seed.json", """{"accounts": [{"uid": "u", "email": "u@x"}]}""", "no password")]
    [InlineData("seed.json", """{"accounts": [], "passwords": 1}""", "seed.json")]
    public async Task A_malformed_seed_stops_the_start_and_names_the_problem(string file, string content, string named)
    {
        var seed = TempDir();
        Directory.CreateDirectory(Path.Combine(seed, "documents"));
        await File.WriteAllTextAsync(Path.Combine(seed, file), content);

        var e = await Assert.ThrowsAsync<InvalidDataException>(() =>
            LocalCloudServer.StartAsync(new LocalCloudOptions { DataDirectory = TempDir(), SeedDirectory = seed }));

        Assert.Contains(named, e.Message);
    }
}
