using Kestrova.LocalCloud.Admin;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Crash;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Functions;
using Kestrova.LocalCloud.Rules;
using Kestrova.LocalCloud.Storage;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Http;

/// <summary>
/// Every request the server answers, as one table: method, pattern of the raw path (see <see cref="Route"/>),
/// handler. The paths are the ones the vendor's emulators serve. A path that fits some pattern but none
/// with its method gets 405, a path that fits none 404. A path that ends in a verb of the table is that
/// verb's, never a document of that name: ".../documents/users/u1:runQuery" is the query, and
/// ".../documents/users:runQuery" a query at a place where there is none (405), not a collection to create in.
/// </summary>
internal sealed class Routes
{
    private const string Documents = "/v1/projects/{project}/databases/{database}/documents";
    private const string Objects = "/v0/b/{bucket}/o";

    /// <summary>A table of its own: a functions service's.</summary>
    public Routes(IReadOnlyList<Route> all) => All = all;

    public Routes(CloudContext cloud)
    {
        var ruled = new RuledDocuments(cloud.Documents, cloud.Transactions);
        var reads = new ReadEndpoints(cloud, ruled);
        var commits = new CommitEndpoints(cloud, ruled);
        var writes = new DocumentWriteEndpoints(cloud, ruled);
        var storage = new StorageEndpoints(cloud, new VisibleObjects(cloud.Objects, cloud.Documents));
        var auth = new AuthEndpoints(cloud);
        var localFunctions = new LocalFunctions(cloud).Endpoints();
        var forwarding = new FunctionsForwarding(cloud);
        // Read per call, so a service started after this server (it needs this server's address) can take over.
        RouteHandler functions = (ctx, values) => cloud.Options.FunctionsUrl is { } service
            ? forwarding.HandleAsync(ctx, values, service)
            : localFunctions.HandleAsync(ctx, values);
        var keys = new KeySetEndpoint(cloud.Tokens);
        var crashes = new CrashEndpoints(cloud);
        var admin = new AdminEndpoints(cloud);
        All =
        [
            new("GET", Documents + "/{document}", reads.GetAsync),
            new("GET", Documents + "/{collection}", reads.ListAsync),
            new("PATCH", Documents + "/{document}", writes.PatchAsync),
            new("POST", Documents + "/{collection}", writes.CreateAsync),
            new("DELETE", Documents + "/{document}", writes.DeleteAsync),
            new("POST", Documents + "/{parent}:listCollectionIds", reads.ListCollectionIdsAsync),
            new("POST", Documents + "/{parent}:runQuery", reads.RunQueryAsync),
            new("POST", Documents + "/{parent}:runAggregationQuery", reads.RunAggregationQueryAsync),
            new("POST", Documents + ":batchGet", reads.BatchGetAsync),
            new("POST", Documents + ":commit", commits.CommitAsync),
            new("POST", Documents + ":beginTransaction", commits.BeginTransactionAsync),
            new("POST", Documents + ":rollback", commits.RollbackAsync),

            new("POST", Objects, storage.UploadAsync),
            new("GET", Objects, storage.ListAsync),
            new("GET", Objects + "/{object}?alt=media", storage.DownloadAsync),
            new("GET", Objects + "/{object}", storage.MetadataAsync),
            new("POST", Objects + "/{object}", storage.UploadToAsync),
            new("PATCH", Objects + "/{object}", storage.UpdateMetadataAsync),
            new("DELETE", Objects + "/{object}", storage.DeleteAsync),

            new("POST", "/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword", auth.SignInAsync),
            new("POST", "/identitytoolkit.googleapis.com/v1/accounts:lookup", auth.LookupAsync),
            new("POST", "/securetoken.googleapis.com/v1/token", auth.RefreshAsync),
            new("GET", KeySetEndpoint.Path, keys.GetAsync),

            new("POST", FunctionEndpoints.Pattern, functions),
            new("POST", "/crash/v1/projects/{project}/reports", crashes.HandleAsync),
            new("POST", "/admin/v1/grantStars", admin.GrantStarsAsync),
            new("GET", "/", (ctx, _) => ServiceInfo(ctx, cloud)),
        ];
    }

    public IReadOnlyList<Route> All { get; }

    /// <summary>The route that answers the request and the values its pattern took; 404 or 405 when there is none.</summary>
    public (Route Route, RouteValues Values) Find(HttpRequest request, string rawPath)
    {
        var raw = rawPath.Trim('/').Length == 0 ? [] : rawPath[1..].Split('/');
        List<(Route, RouteValues)> fits = [];
        var withVerb = false;
        foreach (var route in All)
        {
            if (route.Match(raw, request) is RouteValues values) fits.Add((route, values));
            if (route.Verb is not null && route.Match(raw, request, anyShape: true) is not null) withVerb = true;
        }
        if (fits.Count == 0 && !withVerb) throw ApiException.NotFound($"No service at \"{rawPath}\".");
        foreach (var (route, values) in fits)
            if (route.Method == request.Method && (!withVerb || route.Verb is not null)) return (route, values);
        throw ApiException.MethodNotAllowed();
    }

    private static Task ServiceInfo(HttpContext ctx, CloudContext cloud) => HttpIo.WriteJsonAsync(ctx, 200, w =>
    {
        w.WriteStartObject();
        w.WriteString("service", "Kestrova local cloud");
        w.WriteString("projectId", cloud.ProjectId);
        w.WriteString("bucket", cloud.Bucket);
        w.WriteEndObject();
    });
}
