/*
 * Holds document data as typed objects: an abstract Value with one sealed subclass per kind,
 * nested through ArrayValue and MapValue. Kind tells a caller which subclass it holds, and
 * TypeOrder turns that into the rank ValueOrder.Compare looks at first. ValueJson builds these
 * objects from requests and writes them back. The constructors check nothing and keep the arrays,
 * lists and dictionaries they are given, so ranges and nesting limits are up to whoever builds a
 * value.
 */
namespace Kestrova.LocalCloud.Documents;

/// <summary>The kinds of document values, in the database's cross-type sort order (numbers share one rank).</summary>
internal enum ValueKind { Null, Boolean, Integer, Double, Timestamp, String, Bytes, Reference, GeoPoint, Array, Map }

/// <summary>One typed document value; immutable.</summary>
internal abstract class Value
{
    public abstract ValueKind Kind { get; }

    /// <summary>Rank of the kind in the sort order; integers and doubles compare with each other.</summary>
    public int TypeOrder => Kind switch
    {
        ValueKind.Null => 0,
        ValueKind.Boolean => 1,
        ValueKind.Integer or ValueKind.Double => 2,
        ValueKind.Timestamp => 3,
        ValueKind.String => 4,
        ValueKind.Bytes => 5,
        ValueKind.Reference => 6,
        ValueKind.GeoPoint => 7,
        ValueKind.Array => 8,
        _ => 9,
    };

    public bool IsNumber => Kind is ValueKind.Integer or ValueKind.Double;
    public bool IsNaN => this is DoubleValue d && double.IsNaN(d.V);

    public static readonly Value Null = new NullValue();
}

internal sealed class NullValue : Value { public override ValueKind Kind => ValueKind.Null; }

internal sealed class BooleanValue(bool v) : Value
{
    public bool V { get; } = v;
    public override ValueKind Kind => ValueKind.Boolean;
}

internal sealed class IntegerValue(long v) : Value
{
    public long V { get; } = v;
    public override ValueKind Kind => ValueKind.Integer;
}

internal sealed class DoubleValue(double v) : Value
{
    public double V { get; } = v;
    public override ValueKind Kind => ValueKind.Double;
}

/// <summary>A point in time as seconds since 1970 UTC and nanoseconds within the second.</summary>
internal sealed class TimestampValue(long seconds, int nanos) : Value
{
    public long Seconds { get; } = seconds;
    public int Nanos { get; } = nanos;
    public override ValueKind Kind => ValueKind.Timestamp;

    /// <summary>
    /// DivRem truncates toward zero, so a time before 1970 that is not on a whole second must step
    /// back one second to keep the nanoseconds non-negative. For -1 the quotient is 0 and the
    /// remainder -1, giving second -1 and 999,999,000 nanoseconds.
    /// </summary>
    public static TimestampValue FromMicros(long micros) =>
        new(Math.DivRem(micros, 1_000_000, out var rem) - (rem < 0 ? 1 : 0), (int)((rem + 1_000_000) % 1_000_000) * 1000);

    /// <summary>
    /// A tick is 100 nanoseconds, so dividing by 10 gives microseconds and drops the last tick
    /// digit.
    /// </summary>
    public static TimestampValue FromDateTime(DateTimeOffset t) => FromMicros((t.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10);
}

internal sealed class StringValue(string v) : Value
{
    public string V { get; } = v;
    public override ValueKind Kind => ValueKind.String;
}

/// <summary>
/// The array is kept, not copied: whoever passes it in or reads V must not write to it afterwards.
/// </summary>
internal sealed class BytesValue(byte[] v) : Value
{
    public byte[] V { get; } = v;
    public override ValueKind Kind => ValueKind.Bytes;
}

/// <summary>A reference: the full resource name of a document.</summary>
internal sealed class ReferenceValue(string name) : Value
{
    public string Name { get; } = name;
    public override ValueKind Kind => ValueKind.Reference;
}

internal sealed class GeoPointValue(double latitude, double longitude) : Value
{
    public double Latitude { get; } = latitude;
    public double Longitude { get; } = longitude;
    public override ValueKind Kind => ValueKind.GeoPoint;
}

internal sealed class ArrayValue(IReadOnlyList<Value> values) : Value
{
    public IReadOnlyList<Value> Values { get; } = values;
    public override ValueKind Kind => ValueKind.Array;
}

internal sealed class MapValue(IReadOnlyDictionary<string, Value> fields) : Value
{
    public IReadOnlyDictionary<string, Value> Fields { get; } = fields;
    public override ValueKind Kind => ValueKind.Map;
    /// <summary>
    /// One shared instance, which ValueJson.Parse returns for a map without fields.
    /// </summary>
    public static readonly MapValue Empty = new(new Dictionary<string, Value>());
}
