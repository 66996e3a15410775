/*
 * Turns the JSON of a commit's writes into Write objects for WriteApplier to carry out. Parse
 * settles which kind of write it has, reads the precondition they share, and then the parts that
 * belong to that kind. Field values and operands go through ValueJson, and document names through
 * its Names. Checks that need no stored document happen here, so WriteApplier can cast operands
 * and use Fields without testing them again.
 */
using System.Text.Json;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents.Writes;

/// <summary>Reads the writes of a commit request.</summary>
internal sealed class WriteParser(ValueJson values)
{
    public Write Parse(JsonElement e, string where)
    {
        var w = JsonFields.Of(e, where, "update", "delete", "verify", "transform", "updateMask", "updateTransforms", "currentDocument");
        // Counted up front, so the branches below can test one kind after another without meeting
        // a second.
        var kinds = new[] { "update", "delete", "verify", "transform" }.Count(w.Has);
        if (kinds != 1) throw ApiException.BadRequest($"A write at '{where}' needs exactly one of update, delete, verify, transform.");
        var pre = ParsePrecondition(w.Object("currentDocument", "exists", "updateTime"));
        if (w.String("verify") is string verified)
        {
            // A verify without a precondition would check nothing, so it is refused.
            if (w.Has("updateMask") || w.Has("updateTransforms") || pre is null)
                throw ApiException.BadRequest($"A verify at '{where}' has a precondition and nothing else.");
            return new Write { Kind = WriteKind.Verify, Path = values.Names.DocumentPath(verified, "Document"), Precondition = pre };
        }
        if (w.Has("delete"))
        {
            if (w.Has("updateMask") || w.Has("updateTransforms")) throw ApiException.BadRequest($"A delete at '{where}' cannot have a mask or transforms.");
            return new Write { Kind = WriteKind.Delete, Path = values.Names.DocumentPath(w.String("delete")!, "Document"), Precondition = pre };
        }
        if (w.Object("transform", "document", "fieldTransforms") is JsonFields t)
        {
            var path = values.Names.DocumentPath(t.String("document")
                ?? throw ApiException.BadRequest($"A transform at '{where}' needs a document."), "Document");
            return new Write { Kind = WriteKind.Transform, Path = path, Transforms = ParseTransforms(t, "fieldTransforms"), Precondition = pre };
        }
        // Verify, delete and transform have returned by now and exactly one kind is present, so it
        // must be update.
        var doc = w.Object("update", "name", "fields", "createTime", "updateTime")!;
        var name = doc.String("name") ?? throw ApiException.BadRequest($"An update at '{where}' needs a document name.");
        // Missing fields read as an empty map. Without a mask that empties the document; with one
        // it removes the masked fields.
        var fields = doc.Get("fields") is JsonElement f ? values.ParseFields(f, w.Path("update.fields")) : new Dictionary<string, Value>();
        // Null and an empty list differ: without a mask the fields replace the whole document,
        // while an empty mask keeps the stored fields as they are.
        IReadOnlyList<FieldPath>? mask = null;
        if (w.Object("updateMask", "fieldPaths") is JsonFields m)
            mask = m.Array("fieldPaths").Select((p, i) => p.ValueKind == JsonValueKind.String
                ? FieldPath.Parse(p.GetString()!, $"{where}.update_mask.field_paths[{i}]")
                : throw ApiException.BadRequest($"Invalid value at '{where}.update_mask.field_paths[{i}]': expected a string.")).ToList();
        return new Write
        {
            Kind = WriteKind.Update,
            Path = values.Names.DocumentPath(name, "Document"),
            Fields = fields,
            Mask = mask,
            Transforms = ParseTransforms(w, "updateTransforms"),
            Precondition = pre,
        };
    }

    private static Precondition? ParsePrecondition(JsonFields? p)
    {
        if (p is null) return null;
        // An empty precondition is refused as well as one with both members.
        if (p.Count != 1) throw ApiException.BadRequest("A precondition has exactly one of exists, updateTime.");
        long? micros = null;
        if (p.String("updateTime") is string text)
        {
            if (!Timestamps.TryParse(text, out var t)) throw ApiException.BadRequest($"Invalid value at '{p.Path("updateTime")}': not a timestamp.");
            // Update times are compared in whole microseconds, so finer digits are cut off: 2
            // seconds and 345,678,900 nanoseconds give 2,345,678.
            micros = t.Seconds * 1_000_000 + t.Nanos / 1000;
        }
        return new Precondition(p.Bool("exists"), micros);
    }

    /// <summary>
    /// Reads the transforms in request order, which matters because WriteApplier lets each see the
    /// results of those before it. The same list form serves a transform write and an update's
    /// updateTransforms.
    /// </summary>
    private List<FieldTransform> ParseTransforms(JsonFields owner, string name)
    {
        var result = new List<FieldTransform>();
        foreach (var (e, i) in owner.Array(name).Select((e, i) => (e, i)))
        {
            var where = $"{owner.Path(name)}[{i}]";
            var t = JsonFields.Of(e, where, "fieldPath", "setToServerValue", "increment", "maximum", "minimum", "appendMissingElements", "removeAllFromArray");
            var field = FieldPath.Parse(t.String("fieldPath") ?? throw ApiException.BadRequest($"A transform at '{where}' needs a fieldPath."), where);
            // The two members are fieldPath, required just above, and one operation. This also
            // keeps the loops below from adding two transforms for one entry.
            if (t.Count != 2) throw ApiException.BadRequest($"A transform at '{where}' needs exactly one operation.");
            if (t.String("setToServerValue") is string server)
            {
                if (server != "REQUEST_TIME") throw ApiException.BadRequest($"Invalid server value \"{server}\" at '{where}'.");
                // No operand is needed, since WriteApplier fills in the transaction's commit time.
                result.Add(new FieldTransform(field, TransformKind.ServerTime, null));
                continue;
            }
            foreach (var (key, kind) in new[] { ("increment", TransformKind.Increment), ("maximum", TransformKind.Maximum),
                ("minimum", TransformKind.Minimum) })
            {
                if (t.Get(key) is not JsonElement v) continue;
                // The operand is a full typed value such as {"integerValue":"1"}. It must be a
                // number because WriteApplier stores it as it is when the field holds none, and
                // otherwise adds or compares it.
                var operand = values.Parse(v, $"{where}.{key}");
                if (!operand.IsNumber) throw ApiException.BadRequest($"The {key} operand at '{where}' must be a number.");
                result.Add(new FieldTransform(field, kind, operand));
            }
            foreach (var (key, kind) in new[] { ("appendMissingElements", TransformKind.AppendMissing), ("removeAllFromArray", TransformKind.RemoveAll) })
            {
                if (t.Get(key) is not JsonElement v) continue;
                // The operand arrives as the bare array body, {"values":[...]}. Wrapping it as
                // {"arrayValue":{"values":[...]}} lets ValueJson parse it under the usual array
                // rules, so an array as a direct element is refused, and the result is the
                // ArrayValue that WriteApplier casts to.
                var list = values.Parse(JsonSerializer.SerializeToElement(new { arrayValue = v }), $"{where}.{key}");
                result.Add(new FieldTransform(field, kind, list));
            }
        }
        return result;
    }
}
