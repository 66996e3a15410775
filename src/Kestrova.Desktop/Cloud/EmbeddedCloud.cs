using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.Engine;
using Kestrova.LocalCloud;

namespace Kestrova.Desktop.Cloud;

/// <summary>
/// The cloud the program talks to: by default a local cloud started in-process on a free loopback port and
/// seeded with the demo pack; or another server given by settings.
/// </summary>
public sealed class EmbeddedCloud : IAsyncDisposable
{
    private readonly LocalCloudServer? server;

    private EmbeddedCloud(CloudApp app, LocalCloudServer? server)
    {
        App = app;
        this.server = server;
    }

    public CloudApp App { get; }

    /// <summary>The in-process server, when the program runs its own.</summary>
    public LocalCloudServer? Server => server;

    public static async Task<EmbeddedCloud> StartAsync(CloudChoice choice, DataFolders folders, DemoPack pack, bool reset, bool verbose = false)
    {
        LocalCloudServer? server = null;
        CloudSettings settings;
        switch (choice.Kind)
        {
            case CloudKind.Embedded:
                if (reset && Directory.Exists(folders.Cloud)) Directory.Delete(folders.Cloud, recursive: true);
                CloudDatabaseCheck.ThrowIfDamaged(folders.Cloud);
                server = await LocalCloudServer.StartAsync(new LocalCloudOptions
                {
                    Port = 0,
                    DataDirectory = folders.Cloud,
                    SeedDirectory = pack.Folder,
                    Log = line => Report(line, verbose),
                });
                settings = CloudSettings.ForLocalCloud(server.BaseUrl, server.ProjectId, server.Bucket, server.ApiKey);
                break;
            case CloudKind.Url:
                await ThrowUnlessAnswering(choice.Url!);
                settings = CloudSettings.ForLocalCloud(choice.Url!, choice.ProjectId, choice.Bucket, choice.ApiKey);
                break;
            default:
                if (string.IsNullOrWhiteSpace(choice.ApiKey)
                    && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(CloudSettings.FirestoreEmulatorVariable)))
                    throw new UserError($"--cloud hosted needs its settings: set KESTROVA_API_KEY, or {CloudSettings.FirestoreEmulatorVariable} and the " +
                        "other emulator hosts (see README)");
                settings = CloudSettings.FromEnvironment(choice.ApiKey, choice.ProjectId, choice.Bucket);
                break;
        }
        var app = CloudApp.Create(settings);
        CloudApp.SetDefaultInstance(app);
        if (verbose) Log.Info("Cloud: " + settings);
        return new EmbeddedCloud(app, server);
    }

    /// <summary>The cloud's errors are the run's errors; where it listens goes to the terminal; the rest to the log.</summary>
    private static void Report(string line, bool verbose)
    {
        if (!verbose && IsRoutine(line)) return;
        if (line.StartsWith("error", StringComparison.Ordinal)) Log.Error("[cloud] " + line);
        else if (line.StartsWith("listening on ", StringComparison.Ordinal)) Terminal.Notice("[cloud] " + line);
        else Log.Info("[cloud] " + line);
    }

    /// <summary>
    /// Lines a user needs only when looking into a problem: one per request, and the note that the seed is not
    /// loaded again. Errors, grants, orders and crash reports are always shown.
    /// </summary>
    public static bool IsRoutine(string line)
    {
        if (line.StartsWith("seed: the database is already initialised", StringComparison.Ordinal)) return true;
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        return space > 0 && line.AsSpan(space).StartsWith(" /")
            && line.AsSpan(0, space) is "GET" or "POST" or "PATCH" or "PUT" or "DELETE" or "HEAD" or "OPTIONS";
    }

    /// <summary>Any HTTP answer will do: it shows that something listens there before the first real request.</summary>
    private static async Task ThrowUnlessAnswering(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
        try
        {
            using var response = await http.GetAsync(new Uri(url), HttpCompletionOption.ResponseHeadersRead);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            throw new UserError($"the cloud at {url} does not answer: start it (dotnet run --project src/Kestrova.LocalCloud -- --port PORT --data DIR " +
                "--seed demo), or leave out --cloud to use the embedded one");
        }
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        if (server != null) await server.StopAsync();
    }
}

public enum CloudKind
{
    Embedded,
    Url,
    Hosted,
}

/// <summary>Which cloud to use: the embedded one, a local cloud at a URL, or the hosted project of the settings.</summary>
public sealed record CloudChoice(CloudKind Kind, string? Url = null, string ProjectId = "kestrova-demo",
    string Bucket = "kestrova-demo.appspot.com", string ApiKey = "kestrova-local-api-key")
{
    public override string ToString() => Kind == CloudKind.Url ? $"local cloud at {Url}" : Kind.ToString();
}
