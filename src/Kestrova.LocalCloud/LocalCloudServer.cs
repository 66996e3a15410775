/*
 * Builds, runs and stops one server whose endpoints all share a single `CloudContext`.
 * `StartAsync` checks the options, opens the stores under the data directory, upgrades and seeds
 * them, and only then starts listening, so no request meets half-prepared data. Each request then
 * goes through `Router` to the handler its route table names. The instance handed back serves
 * in-process callers from the same context until `StopAsync` closes the web host and then the
 * database.
 */
using System.Net;
using Kestrova.LocalCloud.Admin;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Crash;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Seed;
using Kestrova.LocalCloud.Storage;
using Kestrova.LocalCloud.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrova.LocalCloud;

/// <summary>
/// The local cloud: documents, storage, sign-in, functions and crash reports on one loopback port,
/// over SQLite and a blob folder in the data directory.
/// </summary>
public sealed class LocalCloudServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly CloudContext cloud;
    /// <summary>
    /// 0 while running, 1 once a stop has begun; changed only through `Interlocked`, so concurrent
    /// stops cannot both pass.
    /// </summary>
    private int stopped;

    private LocalCloudServer(WebApplication app, CloudContext cloud, int port)
    {
        this.app = app;
        this.cloud = cloud;
        Port = port;
    }

    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public int Port { get; }
    public string ProjectId => cloud.ProjectId;
    public string Bucket => cloud.Bucket;
    public string ApiKey => cloud.Options.ApiKey;

    public static async Task<LocalCloudServer> StartAsync(LocalCloudOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The checks come before anything touches the disk, so a bad setting leaves no folder or
        // database behind. `DataDirectory` is empty by default and must be set.
        if (string.IsNullOrWhiteSpace(options.DataDirectory)) throw new ArgumentException("LocalCloudOptions.DataDirectory is required.", nameof(options));
        if (options.Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "Port must be 0 to 65535.");
        // The id fills one path segment: with "a/b", "/v1/projects/a/b/databases" would have two
        // segments where the route's `{project}` takes one. The bucket name is held to the same
        // rule for `{bucket}`.
        if (string.IsNullOrWhiteSpace(options.ProjectId) || options.ProjectId.Contains('/')) throw new ArgumentException("ProjectId is not valid.",
            nameof(options));
        if (string.IsNullOrWhiteSpace(options.Bucket) || options.Bucket.Contains('/')) throw new ArgumentException("Bucket is not valid.", nameof(options));
        var data = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(data);

        var clock = options.Clock ?? TimeProvider.System;
        var sink = options.Log ?? (_ => { });
        // Every line passes through the escape here, so code that logs through `cloud.Log` hands
        // over plain text.
        Action<string> log = line => sink(LogText.Escape(line));
        var db = new Database(Path.Combine(data, "cloud.db"));
        var documents = new DocumentStore(db, new ValueJson(new DocumentNames(options.ProjectId)), clock, log);
        var accounts = new AccountStore(db, clock);
        var tokens = new IdTokens(SigningKey.LoadOrCreate(Path.Combine(data, "signing-key.pem")), options.ProjectId, clock, options.IdTokenLifetime);
        var cloud = new CloudContext
        {
            Options = options,
            Clock = clock,
            Log = log,
            Db = db,
            Documents = documents,
            Transactions = new Transactions(clock),
            Accounts = accounts,
            Tokens = tokens,
            Auth = new BearerAuth(tokens, accounts, new AdminToken(db)),
            Objects = new ObjectStore(db, Path.Combine(data, "blobs"), clock),
            Crashes = new CrashStore(db),
        };
        // Stored documents are upgraded before the seed step, and both are awaited before the host
        // starts.
        await documents.UpgradeAsync();
        await SeedLoader.InitializeIfNewAsync(cloud, data, options.SeedDirectory is null ? null : Path.GetFullPath(options.SeedDirectory));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Binding to the loopback address keeps the server unreachable from other machines.
            k.Listen(IPAddress.Loopback, options.Port);
            k.AddServerHeader = false;
            // Each endpoint bounds its body more tightly and answers a 413 error reply of its own; this is
            // the backstop for every path, at the largest body any endpoint takes.
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxRequestBytes, options.MaxUploadBytes + StorageEndpoints.MultipartOverhead);
        });
        var app = builder.Build();
        var router = new Router(new Routes(cloud), cloud.Log, cloud.Logging, cloud.Db.RequestScope);
        // This one delegate answers every path, so 404 and 405 replies come from the route table
        // and not from ASP.NET routing.
        app.Run(router.DispatchAsync);
        await app.StartAsync(ct);
        // With port 0 the system picks the port during `app.StartAsync`, so the real one can be
        // read only after it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        log($"listening on http://127.0.0.1:{port} (project {options.ProjectId}, bucket {options.Bucket}, data {data})");
        return new LocalCloudServer(app, cloud, port);
    }

    /// <summary>The admin command: adds stars to the user's record and answers the new count.</summary>
    public async Task<long> GrantStarsAsync(string userId, long stars)
    {
        ArgumentNullException.ThrowIfNull(userId);
        if (stars <= 0) throw new ArgumentOutOfRangeException(nameof(stars), "stars must be positive.");
        try
        {
            var total = await Stars.GrantAsync(cloud.Documents, userId, stars);
            cloud.Log($"admin: granted {stars} stars to user {userId}");
            return total;
        }
        catch (ApiException e)
        {
            // `ApiException` is internal, so callers outside the assembly could not catch it by
            // type; 404 becomes `KeyNotFoundException`, any other refusal
            // `InvalidOperationException`, with the message kept.
            throw e.HttpStatus == 404 ? new KeyNotFoundException(e.Message) : new InvalidOperationException(e.Message);
        }
    }

    public IReadOnlyList<CrashReport> CrashReports() => cloud.Crashes.All();

    /// <summary>The crash report as the command line prints it.</summary>
    public static string Describe(CrashReport report) => CrashEndpoints.Describe(report);

    public async Task StopAsync()
    {
        // The first caller gets 0 back and does the work. A later one gets 1 and returns at once,
        // without waiting for the first to finish, so `StopAsync` followed by disposal is fine.
        if (Interlocked.Exchange(ref stopped, 1) == 1) return;
        // The host stops before the database is disposed, because request handlers use the
        // database while they run.
        await app.StopAsync();
        await app.DisposeAsync();
        await cloud.Db.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
