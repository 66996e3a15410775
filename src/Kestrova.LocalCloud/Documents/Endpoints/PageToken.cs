using System.Text;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>A page token of a listing: the last name the page before answered, so the next page starts after it.</summary>
internal static class PageToken
{
    /// <summary>The name the request's pageToken says to start after, or "" for the first page.</summary>
    public static string Read(HttpContext ctx) => Read(ctx.Request.Query["pageToken"].FirstOrDefault());

    public static string Read(string? token) => token is { Length: > 0 }
        ? Encoding.UTF8.GetString(Base64Url.Decode(token) ?? throw ApiException.BadRequest("Invalid pageToken."))
        : "";

    public static string After(string name) => Base64Url.Encode(Encoding.UTF8.GetBytes(name));
}
