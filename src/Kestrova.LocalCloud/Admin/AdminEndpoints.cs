using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Admin;

/// <summary>POST /admin/v1/grantStars with the admin token: {"userId": "...", "stars": N}.</summary>
internal sealed class AdminEndpoints(CloudContext cloud)
{
    public async Task GrantStarsAsync(HttpContext ctx, RouteValues route)
    {
        var caller = cloud.Auth.Require(ctx);
        if (!caller.IsAdmin) throw ApiException.PermissionDenied("Only the admin token may grant stars.");
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)), "request", "userId", "stars");
        var userId = body.String("userId") ?? throw ApiException.BadRequest("userId is required.");
        var stars = body.Int64("stars") ?? throw ApiException.BadRequest("stars is required.");
        var total = await Stars.GrantAsync(cloud.Documents, userId, stars);
        cloud.Log($"admin: granted {stars} stars to user {userId}");
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("userId", userId);
            w.WriteNumber("stars", total);
            w.WriteEndObject();
        });
    }
}
