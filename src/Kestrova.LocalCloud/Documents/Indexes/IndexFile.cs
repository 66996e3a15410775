using System.Text.Json;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents.Indexes;

/// <summary>
/// The indexes file of a seed folder, in the shape users of this cloud keep in their projects:
/// {"indexes": [{"collectionGroup", "queryScope", "fields": [{"fieldPath", "order"}]}], "fieldOverrides": [...]}.
/// Field overrides are accepted and have no effect: every field has its single-field index here. Indexes of
/// collection-group scope, and those with array or vector fields, are accepted and not kept: such queries
/// are answered without them.
/// </summary>
internal static class IndexFile
{
    public const string FileName = "firestore.indexes.json";

    public static List<CompositeIndex> Load(string file)
    {
        if (!File.Exists(file)) return [];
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
                if (scope is not ("COLLECTION" or "COLLECTION_GROUP")) throw new InvalidDataException($"{where}.queryScope \"{scope}\" is not COLLECTION or COLLECTION_GROUP");
                var fields = new List<IndexField>();
                foreach (var (f, j) in ix.Array("fields").Select((f, j) => (f, j)))
                {
                    var ff = JsonFields.Of(f, $"{where}.fields[{j}]", "fieldPath", "order", "arrayConfig", "vectorConfig");
                    var path = FieldPath.Parse(ff.String("fieldPath") ?? throw new InvalidDataException($"{where}.fields[{j}] has no fieldPath"), $"{where}.fields[{j}]");
                    var order = ff.String("order");
                    // Array and vector fields are accepted but make the index one this server does not keep.
                    if (order is null) { fields.Clear(); break; }
                    if (order is not ("ASCENDING" or "DESCENDING")) throw new InvalidDataException($"{where}.fields[{j}].order \"{order}\" is not ASCENDING or DESCENDING");
                    fields.Add(new IndexField(path, order == "DESCENDING"));
                }
                if (fields.Count >= 2 && scope == "COLLECTION") result.Add(new CompositeIndex(0, group, fields));
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or ApiException)
        {
            throw new InvalidDataException($"{FileName}: {e.Message}", e);
        }
    }
}
