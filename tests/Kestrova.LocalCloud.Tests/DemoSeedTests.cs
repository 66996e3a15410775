/*
 * Checks where the stand-alone server finds its data when started with "--seed demo" and no seed
 * folder is named in the environment. The three tests cover a pack beside the built server, a pack
 * in the program's data folder, and no usable pack at all. A pack counts only if it holds the
 * marker file DemoSeed.CompleteMarker. Each test works under its own temporary root, which Dispose
 * removes, and proves which pack was loaded by the server's error output and by signing in as a
 * user of that pack.
 */
using System.Net;
using System.Net.Http.Json;
using System.Reflection;
using Kestrova.LocalCloud.Seed;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>The stand-alone server with "--seed demo" on a machine where nobody named a seed.</summary>
public sealed class DemoSeedTests : IDisposable
{
    /// <summary>
    /// Unique to each test, since xUnit makes a new instance for each one.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kestrova-demo-seed-tests", Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(root, "cloud");

    // No seed named, and the program's data folder is one of the test's own.
    private Dictionary<string, string?> Environment(string programData) => new()
    {
        [DemoSeed.EnvironmentVariable] = null,
        ["KESTROVA_DATA"] = programData,
    };

    /// <summary>The local cloud as its own build left it, with what the build put beside it.</summary>
    private static string BuiltServer => typeof(DemoSeedTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "LocalCloudProgram").Value!;

    [Fact]
    public async Task The_build_puts_the_demo_pack_beside_the_server_and_the_demo_seed_is_that_pack()
    {
        var beside = Path.Combine(Path.GetDirectoryName(BuiltServer)!, DemoSeed.FolderName);
        Assert.True(File.Exists(Path.Combine(beside, DemoSeed.CompleteMarker)), "the build made no whole demo pack beside the server");

        // Runs the server from its build folder, where the pack lies beside it; the program's data
        // folder given here does not exist, so it cannot supply one.
        using var server = await ChildServer.StartAsync(Data, "demo", Environment(Path.Combine(root, "program")), program: BuiltServer);

        Assert.Contains("demo seed: " + beside, server.ErrorLines);
        // This address ends in kestrova.test, while the tests' own seed uses example.test, so a
        // sign-in shows that the built pack was loaded.
        await SignsInAsync(server, "alice@kestrova.test", "kestrova-demo");
        // Nothing was made in the data folder but the cloud's own files.
        Assert.False(Directory.Exists(Path.Combine(Data, "demo-pack")));
    }

    [Fact]
    public async Task With_no_pack_anywhere_the_server_says_what_to_do_and_makes_none()
    {
        // The program stopped while writing its pack: half a pack is not a seed.
        var programData = Path.Combine(root, "program");
        // Copies the seed files but writes no marker, which is the only difference from the pack
        // accepted in the next test.
        CopyFolder(TestCloud.SeedDirectory, Path.Combine(programData, "pack"));
        var info = ChildServer.StartInfo("--port", "0", "--data", Data, "--seed", "demo");
        // A null value removes the variable, so one inherited from the test run cannot name a
        // seed.
        foreach (var (name, value) in Environment(programData))
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;

        using var process = System.Diagnostics.Process.Start(info)!;
        // Reading starts before the wait: a child that fills the error pipe with nobody reading
        // would block and never exit.
        var stderr = process.StandardError.ReadToEndAsync();
        // A server that wrongly starts up would run on, so the wait fails after 60 seconds.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(3, process.ExitCode);
        var said = await stderr;
        Assert.Contains("demo seed not found", said);
        foreach (var way in new[] { "Build the local cloud", DemoSeed.EnvironmentVariable, "--seed DIR" }) Assert.Contains(way, said);
        Assert.False(Directory.Exists(Path.Combine(Data, "demo-pack")));
    }

    [Fact]
    public async Task The_whole_pack_the_program_made_is_used()
    {
        var programData = Path.Combine(root, "program");
        var pack = Path.Combine(programData, "pack");
        CopyFolder(TestCloud.SeedDirectory, pack);
        // The marker works by being there; an empty file is enough.
        File.WriteAllText(Path.Combine(pack, DemoSeed.CompleteMarker), "");

        using var server = await ChildServer.StartAsync(Data, "demo", Environment(programData));

        Assert.Contains("demo seed: " + pack, server.ErrorLines);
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
    /// Copies the files with their relative paths. Empty folders are not carried over, and a file
    /// already at the target makes File.Copy throw.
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
        // A missing root is tolerated too, because DirectoryNotFoundException is an IOException.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { /* a file still held open only leaves a temp folder behind */ }
    }
}
