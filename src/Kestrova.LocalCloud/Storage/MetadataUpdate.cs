using System.Text.Json;
using Kestrova.LocalCloud.Http;
using Kestrova.LocalCloud.Rules;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Storage;

/// <summary>
/// PATCH of an object's metadata: contentType, the response headers and custom metadata. A null value
/// resets a setting (a custom key with null is removed). Whoever may upload the object may change its
/// metadata; a photo stays a PNG or a JPEG.
/// </summary>
internal sealed class MetadataUpdate(CloudContext cloud, VisibleObjects objects)
{
    private const string DefaultContentType = "application/octet-stream";

    public async Task HandleAsync(HttpContext ctx, string bucket, string name)
    {
        var caller = cloud.Auth.Require(ctx);
        var patch = Parse(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, cloud.Options.MaxRequestBytes)));
        var updated = await objects.UpdateMetadataAsync(caller, bucket, name, old => Apply(patch, old))
            ?? throw ApiException.NotFound($"Object \"{name}\" does not exist.");
        await HttpIo.WriteJsonAsync(ctx, 200, w => ObjectJson.Write(w, updated));
    }

    /// <summary>The settings named in the body: a value to set, or null to reset; custom keys likewise.</summary>
    /// <param name="Fixed">name and md5Hash, which the client libraries send back as they read them: they must not change.</param>
    private sealed record Patch(Dictionary<string, string?> Settings, bool ClearCustom, Dictionary<string, string?> Custom, Dictionary<string, string?> Fixed);

    private static Patch Parse(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest("The metadata must be a JSON object.");
        var settings = new Dictionary<string, string?>(StringComparer.Ordinal);
        var custom = new Dictionary<string, string?>(StringComparer.Ordinal);
        var clearCustom = false;
        var fixedFields = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var p in body.EnumerateObject())
        {
            if (p.Name is "name" or "md5Hash")
            {
                fixedFields[p.Name] = Text(p.Value, p.Name);
                continue;
            }
            if (p.Name == "metadata")
            {
                if (p.Value.ValueKind == JsonValueKind.Null) { clearCustom = true; continue; }
                if (p.Value.ValueKind != JsonValueKind.Object) throw ApiException.BadRequest("Invalid value at 'metadata': expected a map of strings.");
                foreach (var m in p.Value.EnumerateObject())
                {
                    if (m.Name.Length == 0) throw ApiException.BadRequest("A custom metadata key cannot be empty.");
                    custom[m.Name] = Text(m.Value, "metadata." + m.Name);
                }
                continue;
            }
            if (p.Name != "contentType" && !StoredObject.HeaderNames.Contains(p.Name))
                throw ApiException.BadRequest($"Invalid JSON payload received. Unknown name \"{p.Name}\": it is not a metadata field that can be changed.");
            var value = Text(p.Value, p.Name);
            // These become response headers: a line break in one would split the reply.
            if (value is not null
                && value.Any(char.IsControl)) throw ApiException.BadRequest($"Invalid value at '{p.Name}': control characters are not allowed.");
            settings[p.Name] = value;
        }
        return new Patch(settings, clearCustom, custom, fixedFields);
    }

    private static StoredObject Apply(Patch patch, StoredObject old)
    {
        foreach (var (key, value) in patch.Fixed)
            if (value is not null && value != (key == "name" ? old.Name : old.Md5))
                throw ApiException.BadRequest($"Invalid value at '{key}': it cannot be changed by a metadata update.");
        var headers = old.Headers.ToDictionary(StringComparer.Ordinal);
        var contentType = old.ContentType;
        foreach (var (key, value) in patch.Settings)
        {
            if (key == "contentType") contentType = value ?? DefaultContentType;
            else if (value is null) headers.Remove(key);
            else headers[key] = value;
        }
        var custom = patch.ClearCustom ? new Dictionary<string, string>(StringComparer.Ordinal) : old.Metadata.ToDictionary(StringComparer.Ordinal);
        foreach (var (key, value) in patch.Custom)
        {
            if (value is null) custom.Remove(key);
            else custom[key] = value;
        }
        return old with { ContentType = contentType, Headers = headers, Metadata = custom };
    }

    private static string? Text(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString(),
        _ => throw ApiException.BadRequest($"Invalid value at '{where}': expected a string."),
    };
}
