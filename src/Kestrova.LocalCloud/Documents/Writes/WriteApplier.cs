/*
 * Carries out one parsed write against the document as the transaction sees it. Apply reads the
 * document, tests the precondition, works out the new fields from mask and transforms, asks the
 * gate and stores last. A refusal is an exception, thrown before this write has stored anything.
 * Transform computes single field values and relies on WriteParser for operands of the right type.
 */
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents.Writes;

/// <summary>
/// Whether a write may change the document from <paramref name="before"/> (null when there is none) to the
/// fields <paramref name="after"/> (null for a delete); it throws to refuse the write.
/// </summary>
internal delegate void WriteGate(StoredDocument? before, IReadOnlyDictionary<string, Value>? after);

/// <summary>Applies writes inside a write transaction: preconditions, masks, transforms.</summary>
internal static class WriteApplier
{
    /// <param name="check">asked once the write's outcome is known and before anything is stored</param>
    public static WriteResult Apply(DocumentWriter tx, Write w, WriteGate? check = null)
    {
        var current = tx.Get(w.Path);
        Check(w.Precondition, current, tx.Names.FullName(w.Path));
        // A verify stores nothing and does not ask the gate. It reports the document's own update
        // time, or the commit time when there is no document.
        if (w.Kind == WriteKind.Verify) return new WriteResult(current?.UpdateMicros ?? tx.CommitMicros, []);
        if (w.Kind == WriteKind.Delete)
        {
            // The gate is asked even when there is nothing to delete; such a delete then succeeds
            // without a change.
            check?.Invoke(current, null);
            if (current is not null) tx.Delete(w.Path);
            return new WriteResult(tx.CommitMicros, []);
        }
        Dictionary<string, Value> fields;
        // Copies are edited, because the gate later compares the untouched current document with
        // the new fields.
        if (w.Kind == WriteKind.Transform) fields = current is null ? new() : FieldMaps.Copy(current.Fields);
        else if (w.Mask is null) fields = FieldMaps.Copy(w.Fields!);
        else
        {
            fields = current is null ? new() : FieldMaps.Copy(current.Fields);
            foreach (var path in w.Mask)
            {
                // A masked path without a value in the write is removed. With {a:0, b:2, c:3}
                // stored, mask a, b and fields {a:1}, the result is {a:1, c:3}.
                if (path.Get(w.Fields!) is Value v) FieldMaps.Set(fields, path, v);
                else FieldMaps.Remove(fields, path);
            }
        }
        var results = new List<Value>();
        foreach (var t in w.Transforms)
        {
            // Each transform sees the results of those before it: two increments by 1 on 5 report
            // 6 and 7.
            var next = Transform(t, t.Field.Get(fields), tx.CommitTime);
            FieldMaps.Set(fields, t.Field, next);
            results.Add(next);
        }
        check?.Invoke(current, fields);
        tx.Set(w.Path, fields);
        return new WriteResult(tx.CommitMicros, results);
    }

    private static void Check(Precondition? p, StoredDocument? current, string name)
    {
        if (p is null) return;
        if (p.Exists == true && current is null) throw ApiException.NotFound($"No document to update: {name}");
        if (p.Exists == false && current is not null) throw ApiException.AlreadyExists($"Document already exists: {name}");
        // An update time also demands that the document exists, and must match to the microsecond.
        if (p.UpdateMicros is long u && (current is null || current.UpdateMicros != u))
            throw ApiException.FailedPrecondition($"The document {name} was changed since the given update time.");
    }

    private static Value Transform(FieldTransform t, Value? current, TimestampValue now)
    {
        switch (t.Kind)
        {
            case TransformKind.ServerTime:
                return now;
            case TransformKind.Increment:
                if (current is null || !current.IsNumber) return t.Operand!;
                if (current is IntegerValue a && t.Operand is IntegerValue b)
                {
                    // Integer overflow saturates instead of wrapping.
                    var sum = a.V + b.V;
                    // The sign bit test is true when both operands differ in sign from the sum.
                    // long.MaxValue + 1 wraps to long.MinValue, so the test holds and the sum
                    // becomes long.MaxValue.
                    if (((a.V ^ sum) & (b.V ^ sum)) < 0) sum = a.V < 0 ? long.MinValue : long.MaxValue;
                    return new IntegerValue(sum);
                }
                return new DoubleValue(AsDouble(current) + AsDouble(t.Operand!));
            case TransformKind.Maximum:
                if (current is null || !current.IsNumber) return t.Operand!;
                // On a tie the current value stays, and with it its number type.
                return ValueOrder.Compare(t.Operand!, current) > 0 ? t.Operand! : current;
            case TransformKind.Minimum:
                if (current is null || !current.IsNumber) return t.Operand!;
                return ValueOrder.Compare(t.Operand!, current) < 0 ? t.Operand! : current;
            case TransformKind.AppendMissing:
            {
                var list = current is ArrayValue existing ? existing.Values.ToList() : [];
                // The list is searched as it grows, so [1, 2] with [2, 3, 3] gives [1, 2, 3].
                foreach (var v in ((ArrayValue)t.Operand!).Values)
                    if (!list.Any(x => ValueOrder.Equal(x, v))) list.Add(v);
                return new ArrayValue(list);
            }
            // Handles RemoveAll, and would also catch a new TransformKind that has no case above.
            default:
            {
                var list = current is ArrayValue existing ? existing.Values.ToList() : [];
                list.RemoveAll(x => ((ArrayValue)t.Operand!).Values.Any(v => ValueOrder.Equal(x, v)));
                return new ArrayValue(list);
            }
        }
    }

    private static double AsDouble(Value v) => v is IntegerValue i ? i.V : ((DoubleValue)v).V;
}
