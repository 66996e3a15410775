using System.Text.Json;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents.Queries;

internal enum AggregateOp { Count, Sum, Avg }

/// <summary>One aggregation of a structured aggregation query, under the alias its result is named by.</summary>
internal sealed record Aggregate(string Alias, AggregateOp Op, FieldPath? Field, long? UpTo);

/// <summary>
/// count, sum and avg over a query's result, as the documents protocol defines them: count counts the
/// documents (up to upTo), sum and avg take only the numeric values of their field. A sum of integers
/// stays an integer until it would overflow; avg is a double, or null when no value is numeric.
/// </summary>
internal static class Aggregation
{
    /// <summary>The protocol allows this many aggregations in one query.</summary>
    private const int MaxAggregations = 5;

    public static List<Aggregate> Parse(IReadOnlyList<JsonElement> list)
    {
        if (list.Count == 0) throw ApiException.BadRequest("An aggregation query needs at least one aggregation.");
        if (list.Count > MaxAggregations) throw ApiException.BadRequest($"An aggregation query holds at most {MaxAggregations} aggregations.");
        var result = new List<Aggregate>();
        for (var i = 0; i < list.Count; i++)
        {
            var where = $"structured_aggregation_query.aggregations[{i}]";
            var a = JsonFields.Of(list[i], where, "alias", "count", "sum", "avg");
            var alias = a.String("alias") ?? $"field_{i + 1}";
            if (alias.Length == 0 || alias.Length > 1500 || DocumentNames.Reserved().IsMatch(alias))
                throw ApiException.BadRequest($"Invalid alias \"{alias}\" at '{where}'.");
            if (result.Any(r => r.Alias == alias)) throw ApiException.BadRequest($"The alias \"{alias}\" is used twice.");
            var ops = new[] { "count", "sum", "avg" }.Where(a.Has).ToList();
            if (ops.Count != 1) throw ApiException.BadRequest($"The aggregation at '{where}' needs exactly one of count, sum, avg.");
            if (a.Object("count", "upTo") is JsonFields count)
            {
                var upTo = count.Get("upTo") is JsonElement u && u.ValueKind == JsonValueKind.Object
                    ? JsonFields.Of(u, where + ".count.up_to", "value").Int64("value")
                    : count.Int64("upTo");
                if (upTo is <= 0) throw ApiException.BadRequest($"upTo at '{where}' must be positive.");
                result.Add(new Aggregate(alias, AggregateOp.Count, null, upTo));
                continue;
            }
            var name = ops[0];
            var f = a.Object(name, "field")!;
            var path = f.Object("field", "fieldPath")?.String("fieldPath") ?? throw ApiException.BadRequest($"{name} at '{where}' needs a field.");
            result.Add(new Aggregate(alias, name == "sum" ? AggregateOp.Sum : AggregateOp.Avg, FieldPath.Parse(path, where + "." + name), null));
        }
        return result;
    }

    public static Value Compute(Aggregate a, IReadOnlyList<StoredDocument> docs)
    {
        if (a.Op == AggregateOp.Count) return new IntegerValue(a.UpTo is long cap ? Math.Min(cap, docs.Count) : docs.Count);
        long integerSum = 0;
        double doubleSum = 0;
        var asDouble = false;
        var numbers = 0;
        foreach (var d in docs)
        {
            switch (a.Field!.Get(d.Fields))
            {
                case IntegerValue i:
                    numbers++;
                    doubleSum += i.V;
                    if (!asDouble)
                    {
                        var next = unchecked(integerSum + i.V);
                        // An integer sum that overflows goes on as a double, as the hosted database does.
                        if (((integerSum ^ next) & (i.V ^ next)) < 0) asDouble = true;
                        else integerSum = next;
                    }
                    break;
                case DoubleValue x:
                    numbers++;
                    doubleSum += x.V;
                    asDouble = true;
                    break;
            }
        }
        if (a.Op == AggregateOp.Avg) return numbers == 0 ? Value.Null : new DoubleValue(doubleSum / numbers);
        return asDouble ? new DoubleValue(doubleSum) : new IntegerValue(integerSum);
    }
}
