using System.Text.Json;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents.Indexes;

/// <summary>
/// The indexes file of a seed folder, in the shape users of this cloud keep in their projects:
/// {"indexes": [{"collectionGroup", "queryScope", "fields": [{"fieldPath", "order"}]}],
///  "fieldOverrides": [{"collectionGroup", "fieldPath", "indexes": [{"order" or "arrayConfig", "queryScope"}]}]}.
/// Indexes of collection-group scope, and those with array or vector fields, are accepted and not kept: such
/// queries are answered without them. A field override keeps a field's single-field index for values when it
/// lists an order, and for array elements when it lists an arrayConfig, of collection scope; "indexes": []
/// exempts the field; "ttl" is accepted and has no effect. A query filtering an exempted field is still answered, by reading the collection.
/// </summary>
internal sealed record IndexDeclarations(IReadOnlyList<CompositeIndex> Composites, IReadOnlyList<FieldOverride> Overrides)
{
    public static readonly IndexDeclarations None = new([], []);
}

internal static class IndexFile
{
    public const string FileName = "firestore.indexes.json";

    public static IndexDeclarations Load(string file)
    {
        if (!File.Exists(file)) return IndexDeclarations.None;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = JsonFields.Of(doc.RootElement, "indexes file", "indexes", "fieldOverrides");
            var result = new List<CompositeIndex>();
            foreach (var (e, i) in root.Array("indexes").Select((e, i) => (e, i)))
            {
                var where = $"indexes[{i}]";
                var ix = JsonFields.Of(e, where, "collectionGroup", "queryScope", "fields", "density", "apiScope");
                var group = ix.String("collectionGroup") ?? throw new InvalidDataException($"{where} has no collectionGroup");
                DocumentNames.CheckSegments(group, where + ".collectionGroup");
                var scope = ix.String("queryScope") ?? "COLLECTION";
                if (scope is not ("COLLECTION" or "COLLECTION_GROUP")) throw new InvalidDataException($"{where}.queryScope \"{scope}\" is not COLLECTION or " +
                    "COLLECTION_GROUP");
                var fields = new List<IndexField>();
                foreach (var (f, j) in ix.Array("fields").Select((f, j) => (f, j)))
                {
                    var ff = JsonFields.Of(f, $"{where}.fields[{j}]", "fieldPath", "order", "arrayConfig", "vectorConfig");
                    var path = FieldPath.Parse(ff.String("fieldPath") ?? throw new InvalidDataException($"{where}.fields[{j}] has no fieldPath"),
                        $"{where}.fields[{j}]");
                    var order = ff.String("order");
                    // Array and vector fields are accepted but make the index one this server does not keep.
                    if (order is null) { fields.Clear(); break; }
                    if (order is not ("ASCENDING" or "DESCENDING")) throw new InvalidDataException($"{where}.fields[{j}].order \"{order}\" is not ASCENDING " +
                        "or DESCENDING");
                    fields.Add(new IndexField(path, order == "DESCENDING"));
                }
                if (fields.Count >= 2 && scope == "COLLECTION") result.Add(new CompositeIndex(0, group, fields));
            }
            return new IndexDeclarations(result, root.Array("fieldOverrides").Select(Override).ToList());
        }
        catch (Exception e) when (e is JsonException or ApiException)
        {
            throw new InvalidDataException($"{FileName}: {e.Message}", e);
        }
    }

    private static FieldOverride Override(JsonElement e, int i)
    {
        var where = $"fieldOverrides[{i}]";
        var o = JsonFields.Of(e, where, "collectionGroup", "fieldPath", "indexes", "ttl");
        var group = o.String("collectionGroup") ?? throw new InvalidDataException($"{where} has no collectionGroup");
        DocumentNames.CheckSegments(group, where + ".collectionGroup");
        var path = FieldPath.Parse(o.String("fieldPath") ?? throw new InvalidDataException($"{where} has no fieldPath"), where + ".fieldPath");
        if (path.IsName) throw new InvalidDataException($"{where}: the document name cannot be exempted");
        // An override that names no indexes (one that only sets a time to live) leaves the field indexed.
        if (!e.TryGetProperty("indexes", out _)) return new FieldOverride(group, path, true, true);
        bool values = false, elements = false;
        foreach (var (x, j) in o.Array("indexes").Select((x, j) => (x, j)))
        {
            var ix = JsonFields.Of(x, $"{where}.indexes[{j}]", "order", "arrayConfig", "queryScope");
            var scope = ix.String("queryScope") ?? "COLLECTION";
            if (scope is not ("COLLECTION" or "COLLECTION_GROUP")) throw new InvalidDataException($"{where}.indexes[{j}].queryScope \"{scope}\" is not " +
                "COLLECTION or COLLECTION_GROUP");
            var order = ix.String("order");
            var array = ix.String("arrayConfig");
            if ((order is null) == (array is null)) throw new InvalidDataException($"{where}.indexes[{j}] needs one of order or arrayConfig");
            if (order is not (null or "ASCENDING" or "DESCENDING")) throw new InvalidDataException($"{where}.indexes[{j}].order \"{order}\" is not " +
                "ASCENDING or DESCENDING");
            if (array is not (null or "CONTAINS")) throw new InvalidDataException($"{where}.indexes[{j}].arrayConfig \"{array}\" is not CONTAINS");
            // This server keeps single-field indexes per collection; group-scope ones serve no query here.
            if (scope != "COLLECTION") continue;
            values |= order is not null;
            elements |= array is not null;
        }
        return new FieldOverride(group, path, values, elements);
    }
}
