/*
 * Reads members of JSON elements by checking their kind first: a bad required member throws
 * FormatException, a bad optional one gives null or the fallback. RemoteAssetSystem reports a
 * FormatException from catalogue parsing as a corrupt download.
 */
using System.Text.Json;

namespace Kestrova.Cloud.Assets;

/// <summary>Reading the catalogue's and manifests' members with errors that say which member is wrong.</summary>
internal static class Json
{
    public static string Text(JsonElement e, string name, string owner)
    {
        // TryGetProperty throws InvalidOperationException on a non-object, which a FormatException
        // handler would miss.
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{owner} is not a JSON object");
        // An empty text counts as missing.
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } text)
            throw new FormatException($"{owner} has no \"{name}\" text");
        return text;
    }

    /// <summary>
    /// Unlike Text, this returns an empty text as it is.
    /// </summary>
    public static string? OptionalText(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The element must be an object. Entries are read as the caller enumerates, so the
    /// JsonDocument must still be open then.
    /// </summary>
    public static IEnumerable<JsonElement> Array(JsonElement e, string name, string owner)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{owner} has no \"{name}\" list");
        return v.EnumerateArray();
    }

    /// <summary>
    /// ToList checks the entries before returning; empty ones pass.
    /// </summary>
    public static IReadOnlyList<string> Texts(JsonElement e, string name, string owner) =>
        Array(e, name, owner).Select(x => x.ValueKind == JsonValueKind.String ? x.GetString()! :
            throw new FormatException($"{owner} has a \"{name}\" entry that is not a text")).ToList();

    /// <summary>
    /// A number written as text, such as "1.5", gives the fallback.
    /// </summary>
    public static float Number(JsonElement e, string name, float fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;
}
