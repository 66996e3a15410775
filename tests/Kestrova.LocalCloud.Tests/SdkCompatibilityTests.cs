using System.Diagnostics;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>A fact that runs only where node and npm are installed.</summary>
public sealed class NodeFactAttribute : FactAttribute
{
    public NodeFactAttribute()
    {
        if (!OnPath("node") || !OnPath("npm")) Skip = "node is not installed";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));
}

/// <summary>The official JS client SDKs, connected with their emulator-connect functions, work against the server.</summary>
public sealed class SdkCompatibilityTests
{
    private static readonly string SdkFolder = Path.Combine(AppContext.BaseDirectory, "sdk");

    [NodeFact]
    public async Task The_JS_SDKs_sign_in_read_query_count_aggregate_transact_upload_update_metadata_download_and_call_functions()
    {
        await Run("npm", "install --no-audit --no-fund --loglevel=error", TimeSpan.FromMinutes(5));
        await using var cloud = await TestCloud.StartAsync();

        var output = await Run("node", $"check.mjs {cloud.Server.Port}", TimeSpan.FromMinutes(2));

        // The result is the last line, so anything the script printed earlier is ignored. Trim
        // comes first, because a trailing newline would otherwise leave an empty last element.
        var r = JsonNode.Parse(output.Trim().Split('\n')[^1])!;
        Assert.Equal("alice", r["signIn"]!.GetValue<string>());
        Assert.Equal(100, r["getDoc"]!.GetValue<int>());
        Assert.Equal("hat1,hat2,shirt-free", r["query"]!.GetValue<string>());
        Assert.Equal("copy-shirt", r["subQuery"]!.GetValue<string>());
        Assert.StartsWith("ERROR permission-denied", r["deniedRead"]!.GetValue<string>());
        Assert.StartsWith("ERROR permission-denied", r["deniedWrite"]!.GetValue<string>());
        Assert.Equal(4, r["count"]!.GetValue<int>());
        Assert.Equal("110:36.67", r["aggregate"]!.GetValue<string>());
        Assert.StartsWith("ERROR permission-denied", r["deniedCount"]!.GetValue<string>());
        Assert.Equal(30, r["readTransaction"]!.GetValue<int>());
        Assert.Equal(8, r["upload"]!.GetValue<int>());
        Assert.Equal("public, max-age=60|idle|image/png|2", r["updateMetadata"]!.GetValue<string>());
        Assert.Equal("200:8", r["downloadUrl"]!.GetValue<string>());
        Assert.Equal(22, r["getBytes"]!.GetValue<int>());
        Assert.Equal(1, r["serverTime"]!.GetValue<int>());
        Assert.Equal(1, r["judge"]!.GetValue<int>());
    }

    private static async Task<string> Run(string tool, string args, TimeSpan limit)
    {
        var info = new ProcessStartInfo(tool, args) { WorkingDirectory = SdkFolder, RedirectStandardOutput = true, RedirectStandardError = true,
            UseShellExecute = false };
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            await p.WaitForExitAsync().WaitAsync(limit);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        Assert.True(p.ExitCode == 0, $"{tool} {args} failed: {await stderr}");
        return await stdout;
    }
}
