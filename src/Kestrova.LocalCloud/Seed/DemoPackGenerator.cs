using System.Diagnostics;

namespace Kestrova.LocalCloud.Seed;

/// <summary>
/// Makes the demo pack by running the content generator of the source tree as its own process: the
/// generator draws with the engine's libraries, which the server does not load. The pack is written
/// beside its final place and moved there whole, so a stopped generation leaves nothing half made.
/// </summary>
public static class DemoPackGenerator
{
    private const string GeneratorProject = "src/Kestrova.Content/Kestrova.Content.csproj";
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    /// <summary>Generates the pack into <paramref name="folder"/>; throws <see cref="InvalidOperationException"/> saying why it could not.</summary>
    public static async Task GenerateAsync(string folder, Action<string> log, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(log);
        var root = SourceTree() ?? throw new InvalidOperationException(
            $"the content generator ({GeneratorProject}) was not found above {AppContext.BaseDirectory} or {Environment.CurrentDirectory}");
        var partial = folder + ".partial";
        if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);

        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in GeneratorCommand(root)) info.ArgumentList.Add(a);
        foreach (var a in new[] { "generate", "--out", partial, "--no-preview" }) info.ArgumentList.Add(a);

        using var process = Process.Start(info) ?? throw new InvalidOperationException("the content generator did not start");
        process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) log("generator: " + line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) log("generator: " + line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await process.WaitForExitAsync(ct).WaitAsync(Limit, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the content generator did not finish", e);
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"the content generator failed (exit code {process.ExitCode})");

        await File.WriteAllTextAsync(Path.Combine(partial, DemoSeed.CompleteMarker), "", ct).ConfigureAwait(false);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.Move(partial, folder);
    }

    // The generator built beside this program (same configuration) runs as it is; otherwise the SDK builds and runs it.
    private static IEnumerable<string> GeneratorCommand(string root)
    {
        var project = Path.Combine(root, GeneratorProject);
        var output = BuildOutput();
        if (output is not null)
        {
            var built = Path.Combine(Path.GetDirectoryName(project)!, "bin", output, "Kestrova.Content.dll");
            if (File.Exists(built)) return [built];
        }
        var configuration = output?.Split(Path.DirectorySeparatorChar)[0] ?? "Release";
        return ["run", "--project", project, "-c", configuration, "--"];
    }

    /// <summary>"Release/net10.0" when this program runs from a project's bin folder; null otherwise.</summary>
    private static string? BuildOutput()
    {
        var parts = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory).Split(Path.DirectorySeparatorChar);
        var bin = Array.LastIndexOf(parts, "bin");
        return bin < 0 || bin == parts.Length - 1 ? null : string.Join(Path.DirectorySeparatorChar, parts[(bin + 1)..]);
    }

    private static string? SourceTree()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, GeneratorProject))) return dir.FullName;
        return null;
    }
}
