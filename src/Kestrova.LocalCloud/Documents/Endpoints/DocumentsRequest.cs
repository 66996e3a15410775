using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>What every request of the documents protocol opens with: the database it names, the path it names in it, its caller.</summary>
internal static class DocumentsRequest
{
    /// <summary>The caller and the decoded path after ".../documents" ("" for the root) of a request the route table sent here.</summary>
    public static (Caller Caller, string Path) Open(CloudContext cloud, HttpContext ctx, RouteValues values)
    {
        if (values["project"] != cloud.ProjectId || values["database"] != "(default)")
            throw ApiException.NotFound($"The database \"projects/{values["project"]}/databases/{values["database"]}\" does not exist in project " +
                $"{cloud.ProjectId}.");
        var path = Decode(values.Rest);
        if (path.Length > 0) DocumentNames.CheckSegments(path, "Resource");
        return (cloud.Auth.Require(ctx), path);
    }

    /// <summary>Decodes a path segment by segment; an id may hold any character but '/'.</summary>
    private static string Decode(string[] raw)
    {
        var parts = new string[raw.Length];
        for (var i = 0; i < raw.Length; i++)
        {
            parts[i] = Uri.UnescapeDataString(raw[i]);
            if (parts[i].Contains('/')) throw ApiException.BadRequest("A resource segment cannot contain an encoded '/'.");
        }
        return string.Join('/', parts);
    }
}
