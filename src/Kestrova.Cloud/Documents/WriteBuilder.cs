/*
 * Builds one protocol write from a field map, for a full replacement, a merge or an update by
 * path. Strip and Place prepare a map free of markers while lists collect the paths for the update
 * mask and the server-time transforms; Write then assembles the JSON. The rule that ties these
 * together is that a path in the mask with no stored value means deletion, and a path set by the
 * server goes into the transforms instead.
 */
using System.Text.Json.Nodes;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// Turns plain field maps into the protocol's writes: the stored fields, the update mask, and a
/// server-time transform for every <see cref="FieldValue.ServerTimestamp"/>.
/// </summary>
internal static class WriteBuilder
{
    public static JsonObject Replace(DocumentReference doc, Dictionary<string, object?> fields, Precondition? precondition)
    {
        var transforms = new List<FieldPath>();
        // With no deletes list, Strip throws on FieldValue.Delete: a replacement drops every field
        // it does not name, so it has no use for the marker.
        var stored = Strip(fields, null, transforms, deletes: null, leaves: null);
        return Write(doc, stored, null, transforms, precondition);
    }

    public static JsonObject Merge(DocumentReference doc, Dictionary<string, object?> fields)
    {
        var transforms = new List<FieldPath>();
        var mask = new List<FieldPath>();
        // The same list collects deleted paths and kept leaves, as the mask must name both. {a:
        // {b: 1, c: Delete}} stores {a: {b: 1}} with the mask a.b, a.c, so c is removed and other
        // fields of a stay.
        var stored = Strip(fields, null, transforms, mask, mask);
        return Write(doc, stored, mask, transforms, null);
    }

    public static JsonObject Update(DocumentReference doc, Dictionary<FieldPath, object?> updates, Precondition precondition)
    {
        if (updates.Count == 0) throw new ArgumentException("An update needs at least one field.");
        var paths = updates.Keys.ToList();
        // Compares every ordered pair, skipping a path with itself. Naming both "a" and "a.b"
        // would make the result depend on which was placed last, so it is refused before anything
        // is built.
        foreach (var a in paths)
            foreach (var b in paths)
                if (!ReferenceEquals(a, b) && a.IsPrefixOf(b))
                    throw new ArgumentException($"The update names both \"{a}\" and \"{b}\", which is inside it.");

        var stored = new Dictionary<string, object?>(StringComparer.Ordinal);
        var mask = new List<FieldPath>();
        var transforms = new List<FieldPath>();
        foreach (var (path, value) in updates)
        {
            if (ReferenceEquals(value, FieldValue.Delete))
            {
                // Masked but not stored, which is how the protocol expresses removal.
                mask.Add(path);
                continue;
            }
            if (ReferenceEquals(value, FieldValue.ServerTimestamp))
            {
                // Kept out of the mask, where a path without a stored value would ask for
                // deletion.
                transforms.Add(path);
                continue;
            }
            mask.Add(path);
            // The mask names the whole path, so a map replaces the old one instead of merging into
            // it. Strip still lifts nested timestamps: "a" set to {b: 1, t: ServerTimestamp}
            // stores {a: {b: 1}} with mask a and transform a.t. A Delete inside the map throws.
            var v = value is Dictionary<string, object?> map ? Strip(map, path, transforms, deletes: null, leaves: null) : value;
            Place(stored, path, v);
        }
        return Write(doc, stored, mask, transforms, precondition);
    }

    private static JsonObject Write(DocumentReference doc, Dictionary<string, object?> fields, List<FieldPath>? mask,
        List<FieldPath> transforms, Precondition? precondition)
    {
        var write = new JsonObject
        {
            ["update"] = new JsonObject { ["name"] = doc.FullName, ["fields"] = ValueCodec.EncodeFields(fields) },
        };
        // Tests for null, not for emptiness. A merge holding nothing but server timestamps has an
        // empty mask, and leaving that out would turn the merge into a replacement.
        if (mask is not null)
            write["updateMask"] = new JsonObject { ["fieldPaths"] = new JsonArray(mask.Select(p => (JsonNode)p.EncodedPath).ToArray()) };
        if (transforms.Count > 0)
            write["updateTransforms"] = new JsonArray(transforms.Select(p => (JsonNode)new JsonObject
            {
                ["fieldPath"] = p.EncodedPath,
                ["setToServerValue"] = "REQUEST_TIME",
            }).ToArray());
        if (precondition?.ToJson() is { } p) write["currentDocument"] = p;
        return write;
    }

    // Copies the map without its markers, collecting where they were; leaves (for a merge mask) are
    // the non-map values and the empty maps.
    private static Dictionary<string, object?> Strip(Dictionary<string, object?> map, FieldPath? prefix,
        List<FieldPath> transforms, List<FieldPath>? deletes, List<FieldPath>? leaves)
    {
        // The result is a new map at each level, so the caller's dictionaries keep their markers.
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in map)
        {
            var path = prefix is null ? new FieldPath(key) : prefix.Append(key);
            // Markers are recognised by reference, so the shared FieldValue instances must arrive
            // here unchanged.
            if (ReferenceEquals(value, FieldValue.ServerTimestamp))
            {
                transforms.Add(path);
            }
            else if (ReferenceEquals(value, FieldValue.Delete))
            {
                if (deletes is null) throw new ArgumentException($"FieldValue.Delete at \"{path}\" is only allowed in an update or a merging set.");
                deletes.Add(path);
            }
            else if (value is Dictionary<string, object?> inner && (inner.Count > 0 || leaves is null))
            {
                // A map holding just markers is stored as an empty map. An originally empty map
                // takes the last branch in a merge, because recursing would add no leaf and the
                // mask would miss it.
                result[key] = Strip(inner, path, transforms, deletes, leaves);
            }
            else
            {
                leaves?.Add(path);
                result[key] = value;
            }
        }
        return result;
    }

    /// <summary>
    /// Rebuilds the nesting a path describes: a.b = 1 followed by a.c = 2 gives {a: {b: 1, c: 2}},
    /// the second call reusing the map made by the first. Update's prefix check keeps one path from
    /// landing inside another's value.
    /// </summary>
    private static void Place(Dictionary<string, object?> root, FieldPath path, object? value)
    {
        var current = root;
        for (var i = 0; i < path.Segments.Count - 1; i++)
        {
            var segment = path.Segments[i];
            if (!current.TryGetValue(segment, out var next) || next is not Dictionary<string, object?> child)
            {
                child = new Dictionary<string, object?>(StringComparer.Ordinal);
                current[segment] = child;
            }
            current = child;
        }
        current[path.Segments[^1]] = value;
    }
}
