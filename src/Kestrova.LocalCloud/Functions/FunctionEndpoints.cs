using System.Text.Json;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// Callable functions at /{project}/us-central1/{function}: POST {"data": …} with a bearer ID token,
/// reply {"result": …} or a Google API error. The same handler answers in the local cloud and in a functions
/// service; they differ in who checks the caller's token, which store the purchase runs against and where the
/// photos are stored (the origin a photo's download URL must name).
/// </summary>
internal sealed class FunctionEndpoints(FunctionSettings settings, Func<HttpContext, ValueTask<Caller>> requireCaller,
    Func<HttpContext, AvatarEquip> purchase, Func<HttpContext, Uri> storage)
{
    public const string Region = "us-central1";
    public const string Pattern = "/{project}/" + Region + "/{function}";

    public async Task HandleAsync(HttpContext ctx, RouteValues route)
    {
        var (project, function) = (route["project"], route["function"]);
        if (project != settings.ProjectId) throw ApiException.NotFound($"Project \"{project}\" is not served here.");
        if (function is not ("apiTransparentProxy" or "getServerTimestamp")) throw ApiException.NotFound($"Function \"{function}\" does not exist.");
        var caller = await requireCaller(ctx);
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, settings.MaxRequestBytes)), "request", "data");
        var data = body.Get("data");
        Dictionary<string, object?> result;
        if (function == "getServerTimestamp") result = SmallFunctions.ServerTimestamp(settings.Clock);
        else
        {
            if (data is not JsonElement d
                || d.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest("apiTransparentProxy needs a map with \"function_name\".");
            var name = d.TryGetProperty("function_name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            result = name switch
            {
                "avatar_equip" => await purchase(ctx).RunAsync(caller, EquipRequest.Parse(d), storage(ctx)),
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
