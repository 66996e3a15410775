/*
 * Starts the server as a child process with the seed name demo and checks which pack of seed data
 * it chooses. A pack made by the program is used only if it carries the completion marker;
 * otherwise the server generates its own for its data folder and reuses it on later starts. Each
 * choice is checked twice, by the line the child prints and by signing in with an account from
 * that pack. All folders lie under one random root, which Dispose removes.
 */
using System.Net;
using System.Net.Http.Json;
using Kestrova.LocalCloud.Seed;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The stand-alone server with "--seed demo" on a machine where nobody named a seed.</summary>
public sealed class DemoSeedTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrova-demo-seed-tests", Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(root, "cloud");

    // No seed named, and the program's data folder is one of the test's own.
    private Dictionary<string, string?> Environment(string programData) => new()
    {
        [DemoSeed.EnvironmentVariable] = null,
        ["KESTROVA_DATA"] = programData,
    };

    [Fact]
    public async Task A_fresh_data_folder_gets_a_generated_demo_pack_that_later_starts_reuse()
    {
        // The program stopped while writing its pack: half a pack is not a seed.
        var programData = Path.Combine(root, "program");
        // The copy is complete but has no completion marker, and that alone makes the server pass
        // it over.
        CopyFolder(TestCloud.SeedDirectory, Path.Combine(programData, "pack"));
        var environment = Environment(programData);
        var pack = DemoSeed.GeneratedPack(Data);

        // This start has to generate the pack, so it is allowed up to 600 seconds. The block ends
        // the first child before the second one opens the same data folder.
        using (var first = await ChildServer.StartAsync(Data, "demo", environment, patienceSeconds: 600))
        {
            Assert.Contains("demo seed: " + pack, first.ErrorLines);
            Assert.True(File.Exists(Path.Combine(pack, DemoSeed.CompleteMarker)));
            // By the time the server answers, the marker must be in place and no folder with the
            // partial suffix may be left.
            Assert.False(Directory.Exists(pack + ".partial"));
            // This account differs from the ones in the copied test seed, so signing in shows that
            // the generated pack was the one loaded.
            await SignsInAsync(first, "alice@kestrova.test", "kestrova-demo");
        }

        using var again = await ChildServer.StartAsync(Data, "demo", environment);
        Assert.Contains("demo seed: " + pack, again.ErrorLines);
        // Reuse shows only in the absence of a line that starts with "generating"; the pack's path
        // is printed either way.
        Assert.DoesNotContain(again.ErrorLines, l => l.StartsWith("generating", StringComparison.Ordinal));
        await SignsInAsync(again, "carol@kestrova.test", "kestrova-demo");
    }

    [Fact]
    public async Task The_whole_pack_the_program_made_is_used()
    {
        var programData = Path.Combine(root, "program");
        var pack = Path.Combine(programData, "pack");
        CopyFolder(TestCloud.SeedDirectory, pack);
        // The marker is an empty file, so its presence is what counts and not its content.
        File.WriteAllText(Path.Combine(pack, DemoSeed.CompleteMarker), "");

        using var server = await ChildServer.StartAsync(Data, "demo", Environment(programData));

        Assert.Contains("demo seed: " + pack, server.ErrorLines);
        // Choosing the program's pack must also mean that none was generated.
        Assert.False(Directory.Exists(DemoSeed.GeneratedPack(Data)));
        await SignsInAsync(server, "alice@example.test", TestCloud.Password);
    }

    private static async Task SignsInAsync(ChildServer server, string email, string password)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        using var reply = await http.PostAsJsonAsync("/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key=k",
            new { email, password, returnSecureToken = true });
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    /// <summary>
    /// Copies files with their relative paths, so empty folders are not carried over. File.Copy
    /// throws if the target exists, so the destination must not already hold these files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // A root that was never created is covered too, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { /* a file still held open only leaves a temp folder behind */ }
    }
}
