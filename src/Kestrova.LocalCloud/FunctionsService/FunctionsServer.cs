/*
 * Starts and stops an HTTP host that answers callable functions while the documents, the storage
 * and the sign-in keys live elsewhere. StartAsync is the way in: it checks the options, builds one
 * HTTP client, credential, key cache and purchase that all requests share, and only then opens the
 * port. A request passes from Kestrel to the router and on to the function endpoints, which get
 * the caller from the ID-token check. StopAsync ends the host, and disposing does the same.
 */
using System.Net;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Functions;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrova.LocalCloud.FunctionsService;

/// <summary>
/// A functions service: the callable functions of the local cloud, the same handler and purchase code, without the
/// store. It keeps nothing of its own between requests (any number may run side by side, and one killed loses
/// nothing): callers' ID tokens are checked with the sign-in side's published keys, and every purchase is one
/// transaction of the documents protocol at the store, under the service's credential.
/// </summary>
public sealed class FunctionsServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// 0 while running, 1 from the first stop on; an int so that Interlocked.Exchange can test and
    /// set it in one step.
    /// </summary>
    private int stopped;

    private FunctionsServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>
    /// Built from the port really bound, so it can be called even when the options asked for port
    /// 0.
    /// </summary>
    public string BaseUrl { get; }

    public static async Task<FunctionsServer> StartAsync(FunctionsServiceOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(options), "Port must be 0 to 65535.");
        if (string.IsNullOrWhiteSpace(options.ProjectId) || options.ProjectId.Contains('/'))
            throw new ArgumentException("ProjectId is not valid.", nameof(options));
        if (string.IsNullOrWhiteSpace(options.Bucket) || options.Bucket.Contains('/')) throw new ArgumentException("Bucket is not valid.", nameof(options));
        var documents = Address(options.DocumentsUrl, "DocumentsUrl");
        var storage = Address(options.StorageUrl, "StorageUrl");
        var auth = Address(options.AuthUrl, "AuthUrl");
        // Both null or both set make the two sides equal and are refused, so exactly one
        // credential source is left for the choice below.
        if ((options.ServiceToken is null) == (options.ServiceAccountKeyFile is null))
            throw new ArgumentException("Give the service either a service token or a service-account key file.", nameof(options));

        var clock = options.Clock ?? TimeProvider.System;
        var sink = options.Log ?? (_ => { });
        // Each line is escaped before it reaches the sink, so code given this delegate need not
        // escape its own text.
        Action<string> log = line => sink(LogText.Escape(line));
        // One client serves the key fetches, the token grants and the store calls. After 60
        // seconds it throws TaskCanceledException, which the key fetch and the grant turn into a
        // 503.
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // A key file is read here, before the port opens, so an unreadable one fails the start and
        // not the first purchase.
        IServiceCredential credential = options.ServiceToken is { } token
            ? new StaticServiceToken(token)
            : ServiceAccountCredential.FromKeyFile(options.ServiceAccountKeyFile!, http, clock);
        var names = new DocumentNames(options.ProjectId);
        var settings = new FunctionSettings(names, options.Bucket, clock, log, options.MaxRequestBytes);
        var tokens = new FetchedKeyTokens(http, new Uri(auth, KeySetEndpoint.Path), options.ProjectId, clock);
        var purchase = new AvatarEquip(settings, new ProtocolPurchases(new DocumentsProtocolClient(http, documents.ToString(), credential,
            new ValueJson(names)), clock));
        var functions = new FunctionEndpoints(settings, ctx => new(tokens.RequireAsync(ctx)), _ => purchase, _ => storage);
        var routes = new Routes([
            new("POST", FunctionEndpoints.Pattern, functions.HandleAsync),
            // The hosted layout, https://{region}-{project}.cloudfunctions.net/{name}, when the service stands at such an address.
            new("POST", "/{function}", (ctx, values) =>
            {
                // The short address carries no project, so the configured one is put among the
                // route values before the shared handler runs.
                values.Set("project", options.ProjectId);
                return functions.HandleAsync(ctx, values);
            }),
            new("GET", "/", (ctx, _) => ServiceInfo(ctx, options.ProjectId)),
        ]);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.BindAddress, options.Port);
            k.AddServerHeader = false;
            // The same limit goes into the function settings above; change both together.
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
        });
        var app = builder.Build();
        var router = new Router(routes, log, options.Log is not null, () => null);
        app.Run(router.DispatchAsync);
        await app.StartAsync(ct);
        // Read only after StartAsync, because port 0 becomes a real port when the server binds.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        var host = options.BindAddress.Equals(IPAddress.Any) || options.BindAddress.Equals(IPAddress.Loopback) ? "127.0.0.1" : options.BindAddress.ToString();
        var baseUrl = $"http://{host}:{port}";
        log($"functions listening on {baseUrl} (project {options.ProjectId}, documents {documents}, storage {storage}, keys from {auth})");
        return new FunctionsServer(app, baseUrl);
    }

    /// <summary>
    /// Null, relative and non-HTTP addresses all fail here with the option's name in the message.
    /// </summary>
    private static Uri Address(Uri? given, string name) =>
        given is { IsAbsoluteUri: true } u && u.Scheme is "http" or "https"
            ? u
            : throw new ArgumentException($"{name} must be an http or https address.", name);

    private static Task ServiceInfo(HttpContext ctx, string projectId) => HttpIo.WriteJsonAsync(ctx, 200, w =>
    {
        w.WriteStartObject();
        w.WriteString("service", "Kestrova functions");
        w.WriteString("projectId", projectId);
        w.WriteEndObject();
    });

    public async Task StopAsync()
    {
        // Only the first call stops the host; later ones return at once, so StopAsync followed by
        // DisposeAsync does the work a single time.
        if (Interlocked.Exchange(ref stopped, 1) == 1) return;
        await app.StopAsync();
        await app.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
