using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// The functions as the local cloud runs them itself: callers checked by its own sign-in, the purchase over its
/// SQLite or through the documents protocol (<see cref="LocalCloudOptions.PurchaseDocuments"/>), photos in its storage.
/// </summary>
internal sealed class LocalFunctions(CloudContext cloud)
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private AvatarEquip? avatarEquip;

    public FunctionEndpoints Endpoints() => new(cloud.Functions, ctx => new(cloud.Auth.Require(ctx)), Purchase, OwnOrigin);

    /// <summary>The purchase over the configured store; this server's own documents endpoint is known once a request has reached it.</summary>
    private AvatarEquip Purchase(HttpContext ctx) => avatarEquip ??= new AvatarEquip(cloud.Functions, cloud.Options.PurchaseDocuments is { } remote
        ? new ProtocolPurchases(new DocumentsProtocolClient(http, remote.BaseUrl ?? OwnOrigin(ctx).ToString(), remote.ServiceToken,
            cloud.Documents.Json), cloud.Clock)
        : new SqlitePurchases(cloud.Documents));

    private static Uri OwnOrigin(HttpContext ctx) => new($"http://127.0.0.1:{ctx.Connection.LocalPort}");
}
