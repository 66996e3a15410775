using System.Text.Json;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// Callable functions at /{project}/us-central1/{function}: POST {"data": …} with a bearer ID token,
/// reply {"result": …} or a Google API error.
/// </summary>
internal sealed class FunctionEndpoints(CloudContext cloud)
{
    public const string Region = "us-central1";
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private AvatarEquip? avatarEquip;

    /// <summary>The purchase over the configured store; this server's own documents endpoint is known once a request has reached it.</summary>
    private AvatarEquip Purchase(HttpContext ctx) => avatarEquip ??= new AvatarEquip(cloud, cloud.Options.PurchaseDocuments is { } remote
        ? new ProtocolPurchases(new DocumentsProtocolClient(http, remote.BaseUrl ?? $"http://127.0.0.1:{ctx.Connection.LocalPort}", remote.ServiceToken,
            cloud.Documents.Json), cloud.Clock)
        : new SqlitePurchases(cloud.Documents));

    public async Task HandleAsync(HttpContext ctx, RouteValues route)
    {
        var (project, function) = (route["project"], route["function"]);
        if (project != cloud.ProjectId) throw ApiException.NotFound($"Project \"{project}\" is not served here.");
        if (function is not ("apiTransparentProxy" or "getServerTimestamp")) throw ApiException.NotFound($"Function \"{function}\" does not exist.");
        var caller = cloud.Auth.Require(ctx);
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "request", "data");
        var data = body.Get("data");
        Dictionary<string, object?> result;
        if (function == "getServerTimestamp") result = SmallFunctions.ServerTimestamp(cloud.Clock);
        else
        {
            if (data is not JsonElement d
                || d.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest("apiTransparentProxy needs a map with \"function_name\".");
            var name = d.TryGetProperty("function_name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            result = name switch
            {
                "avatar_equip" => await Purchase(ctx).RunAsync(caller, EquipRequest.Parse(d), ctx.Connection.LocalPort),
                "judge_text" => SmallFunctions.JudgeText(caller, Inner(d)),
                "time_out" => SmallFunctions.TimeOut(Inner(d)),
                null => throw ApiException.BadRequest("apiTransparentProxy needs \"function_name\"."),
                _ => throw ApiException.NotFound($"Function \"{name}\" does not exist behind apiTransparentProxy."),
            };
        }
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("result");
            CallableData.WriteValue(w, result);
            w.WriteEndObject();
        });
    }

    /// <summary>The "data" member of a proxied call, after checking that the map holds nothing else.</summary>
    private static JsonElement? Inner(JsonElement d) => JsonFields.Of(d, "data", "functionName", "data").Get("data");
}
