/*
 * Starts a LocalCloudServer over a data directory and gives tests short calls to sign in, read,
 * commit, query and call functions on it. As a class fixture it is started and ended by xUnit
 * through InitializeAsync and DisposeAsync; a test that needs a clock or another purchase store
 * calls StartAsync and disposes the cloud itself. Server and Http are null until InitializeAsync
 * has run. The request helpers end in SendAsync(HttpRequestMessage), which reads the response
 * whole and answers a Reply. The server and a functions service started here write to one log
 * list, guarded by a lock on the list itself.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.FunctionsService;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>A local cloud on a free loopback port, seeded with the test seed, and an HTTP client for it.</summary>
public sealed class TestCloud : IAsyncDisposable, IAsyncLifetime
{
    public const string AdminToken = "test-admin-token";
    public const string Password = "test-password";
    public static readonly string SeedDirectory = Path.Combine(AppContext.BaseDirectory, "TestSeed");

    private readonly List<string> log = [];

    /// <summary>
    /// xUnit accepts only one public constructor on a class fixture, so the one with arguments has
    /// to stay internal.
    /// </summary>
    public TestCloud() : this(null) { }

    /// <summary>
    /// The seed "test" is a marker for SeedDirectory; another value, null included, goes into the
    /// options as it is. The configure callback runs last, so it can override what was set here.
    /// </summary>
    internal TestCloud(TimeProvider? clock, string? dataDirectory = null, string? seed = "test", Action<LocalCloudOptions>? configure = null)
    {
        // A new Guid per cloud keeps test classes that run side by side out of each other's data.
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", Guid.NewGuid().ToString("N"));
        Options = new LocalCloudOptions
        {
            DataDirectory = DataDirectory,
            SeedDirectory = seed == "test" ? SeedDirectory : seed,
            Clock = clock,
            Log = line => { lock (log) log.Add(line); },
        };
        configure?.Invoke(Options);
    }

    public LocalCloudOptions Options { get; }
    public string DataDirectory { get; }
    public LocalCloudServer Server { get; private set; } = null!;

    /// <summary>The functions service this cloud hands its functions route to, when started so.</summary>
    public FunctionsServer? Functions { get; private set; }
    public HttpClient Http { get; private set; } = null!;

    /// <summary>
    /// Answers a copy made under the lock, so a test can walk it while the server is still logging.
    /// </summary>
    public IReadOnlyList<string> LogLines { get { lock (log) return log.ToList(); } }

    public static async Task<TestCloud> StartAsync(TimeProvider? clock = null, string? dataDirectory = null)
    {
        var cloud = new TestCloud(clock, dataDirectory);
        await cloud.InitializeAsync();
        return cloud;
    }

    /// <summary>
    /// A cloud whose purchase runs its transactions in-process, through its own documents protocol, or in a functions
    /// service in front of it that the cloud hands its functions route to.
    /// </summary>
    public static async Task<TestCloud> StartAsync(PurchaseStoreKind store, TimeProvider? clock = null)
    {
        // The purchase store goes in through configure because InitializeAsync hands the options
        // to the server as it starts.
        var cloud = new TestCloud(clock, configure: o =>
        {
            if (store == PurchaseStoreKind.OverProtocol) o.PurchaseDocuments = new PurchaseDocumentsStore(null, AdminToken);
        });
        await cloud.InitializeAsync();
        if (store == PurchaseStoreKind.ThroughService)
        {
            // The service needs the cloud's address and the cloud needs the service's, so the
            // cloud starts first and its options get the URL afterwards.
            cloud.Functions = await cloud.StartFunctionsServiceAsync();
            cloud.Options.FunctionsUrl = new Uri(cloud.Functions.BaseUrl);
        }
        return cloud;
    }

    /// <summary>A functions service over this cloud (its store, storage and sign-in keys), logging into this cloud's log.</summary>
    public Task<FunctionsServer> StartFunctionsServiceAsync(Action<FunctionsServiceOptions>? configure = null)
    {
        // Documents, storage and sign-in keys all come from this one server, and the clock is
        // shared, so stepping it moves the cloud and the service together.
        var options = new FunctionsServiceOptions
        {
            DocumentsUrl = new Uri(Server.BaseUrl),
            StorageUrl = new Uri(Server.BaseUrl),
            AuthUrl = new Uri(Server.BaseUrl),
            ServiceToken = AdminToken,
            Clock = Options.Clock,
            Log = line => { lock (log) log.Add(line); },
        };
        configure?.Invoke(options);
        return FunctionsServer.StartAsync(options);
    }

    public async Task InitializeAsync()
    {
        Server = await LocalCloudServer.StartAsync(Options);
        // The client can be built only now, since the port is part of Server.BaseUrl. A request
        // that hangs fails after 60 seconds instead of blocking the run.
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        // The service calls the cloud, so it stops before the server it depends on.
        if (Functions is not null) await Functions.StopAsync();
        await Server.StopAsync();
        // Cleanup is best effort: a file still held open, or a folder that is already gone, must
        // not fail a test that passed.
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The two interfaces ask for the same method name with different return types; wrapping the
    /// Task makes both run the same cleanup.
    /// </summary>
    ValueTask IAsyncDisposable.DisposeAsync() => new(DisposeAsync());

    /// <summary>
    /// An empty path adds no trailing slash, so a method such as ":commit" can be appended
    /// directly; "users/dana" gives "/v1/" + V.Root + "/users/dana".
    /// </summary>
    public string DocsUrl(string path = "") => "/v1/" + V.Root + (path.Length > 0 ? "/" + path : "");

    public async Task<string> SignInAsync(string uid, string password = Password)
    {
        var r = await SendAsync(HttpMethod.Post, $"/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key={Server.ApiKey}", null,
            new JsonObject { ["email"] = uid + "@example.test", ["password"] = password, ["returnSecureToken"] = true });
        // Asserting here makes a failed sign-in show up as such, not as a puzzling refusal of a
        // later request.
        Assert.Equal(HttpStatusCode.OK, r.Status);
        return r.Json!["idToken"]!.GetValue<string>();
    }

    public async Task<Reply> SendAsync(HttpMethod method, string url, string? token, JsonNode? body = null)
    {
        using var request = new HttpRequestMessage(method, url);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        return await SendAsync(request);
    }

    public async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        JsonNode? json = null;
        // Json stays null for an empty body or another media type; the raw bytes are still in the
        // Reply.
        if (response.Content.Headers.ContentType?.MediaType == "application/json" && bytes.Length > 0) json = JsonNode.Parse(bytes);
        // HttpClient keeps content headers apart from the others; they are merged so that a test
        // can look up Content-Type and the rest in one place, in any case.
        var headers = response.Headers.Concat(response.Content.Headers)
            .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
        return new Reply(response.StatusCode, json, bytes) { Headers = headers };
    }

    public Task<Reply> GetDocAsync(string? token, string path) => SendAsync(HttpMethod.Get, DocsUrl(path), token);

    public async Task<JsonObject> AdminCommitAsync(params JsonNode[] writes)
    {
        var r = await CommitAsync(AdminToken, writes);
        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        return r.Json!.AsObject();
    }

    public Task<Reply> CommitAsync(string? token, JsonNode[] writes, string? transaction = null)
    {
        // A JsonNode can have only one parent, so the writes are cloned and the caller may send
        // the same nodes again.
        var body = new JsonObject { ["writes"] = new JsonArray(writes.Select(w => (JsonNode?)w.DeepClone()).ToArray()) };
        if (transaction is not null) body["transaction"] = transaction;
        return SendAsync(HttpMethod.Post, DocsUrl() + ":commit", token, body);
    }

    /// <summary>Runs a structured query under a parent ("" for the root) and answers the documents' ids in order.</summary>
    public async Task<List<string>> QueryIdsAsync(string? token, JsonObject structuredQuery, string parent = "")
    {
        var r = await QueryAsync(token, structuredQuery, parent);
        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        // Entries without a document are skipped, as a query's answer may hold some. The id is the
        // last segment of the name: ".../users/dana" gives "dana".
        return r.Json!.AsArray().Where(e => e!["document"] is not null)
            .Select(e => e!["document"]!["name"]!.GetValue<string>().Split('/')[^1]).ToList();
    }

    /// <summary>
    /// The query becomes a child of the request body without being cloned, so one JsonObject can be
    /// sent only once; clone it to send it again.
    /// </summary>
    public Task<Reply> QueryAsync(string? token, JsonObject structuredQuery, string parent = "") =>
        SendAsync(HttpMethod.Post, DocsUrl(parent) + ":runQuery", token, new JsonObject { ["structuredQuery"] = structuredQuery });

    public Task<Reply> CallAsync(string? token, string function, JsonNode? data) =>
        SendAsync(HttpMethod.Post, $"/{Server.ProjectId}/us-central1/{function}", token, new JsonObject { ["data"] = data?.DeepClone() });

    public async Task<long> StarsAsync(string uid)
    {
        var r = await GetDocAsync(AdminToken, "users/" + uid);
        // The protocol carries 64-bit integers as strings, hence the parse.
        return long.Parse(r.Json!["fields"]!["stars"]!["integerValue"]!.GetValue<string>());
    }
}

/// <summary>The implementations of the purchase's transactions.</summary>
public enum PurchaseStoreKind { InProcess, OverProtocol, ThroughService }

/// <summary>
/// Holds the whole body, so it stays usable after SendAsync has disposed the response. ErrorStatus
/// and Result look up names and so need a JSON object or no JSON at all; on an array, such as a
/// query's answer, the lookup throws.
/// </summary>
public sealed record Reply(HttpStatusCode Status, JsonNode? Json, byte[] Body)
{
    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();
    public string Text => Encoding.UTF8.GetString(Body);
    public string? ErrorStatus => Json?["error"]?["status"]?.GetValue<string>();
    public JsonNode? Result => Json?["result"];
}
