/*
 * Checks the codec that turns .NET values into JSON objects with one typed member, such as
 * integerValue or mapValue, and back again. Encoding is compared as text, while decoding starts
 * from a parsed element and also takes the offline database, against which stored document names
 * are resolved. Failures differ by direction: Encode throws ArgumentException for a type it cannot
 * store, and Decode throws FormatException for JSON outside the protocol.
 */
using System.Text.Json;
using Kestrova.Cloud.Documents;

namespace Kestrova.Cloud.Tests.Documents;

public class ValueCodecTests
{
    /// <summary>
    /// Integers travel as text because many JSON readers use doubles: 9007199254740993 is 2^53 + 1,
    /// which a double cannot hold. NaN and the infinities are text too, since JSON has no number
    /// for them.
    /// </summary>
    [Theory]
    [InlineData(null, """{"nullValue":null}""")]
    [InlineData(true, """{"booleanValue":true}""")]
    [InlineData("héllo", """{"stringValue":"héllo"}""")]
    [InlineData(9007199254740993L, """{"integerValue":"9007199254740993"}""")]
    [InlineData(long.MinValue, """{"integerValue":"-9223372036854775808"}""")]
    [InlineData(42, """{"integerValue":"42"}""")]
    [InlineData(1.5, """{"doubleValue":1.5}""")]
    [InlineData(double.NaN, """{"doubleValue":"NaN"}""")]
    [InlineData(double.NegativeInfinity, """{"doubleValue":"-Infinity"}""")]
    public void Scalars_have_the_protocol_form(object? value, string json)
    {
        Assert.Equal(json, ValueCodec.Encode(value).ToJsonString(Plain));
    }

    /// <summary>
    /// The values use the types that Decode gives back: long, List&lt;object?&gt; and
    /// Dictionary&lt;string, object?&gt;. An int would fail here, as it returns as a long. The
    /// added 1234567 ticks fill all seven decimals that a DateTime can hold.
    /// </summary>
    public static TheoryData<object?> RoundTrips => new()
    {
        null, true, false, "", "text", 0L, -1L, long.MaxValue, 0.0, -2.25, double.MaxValue, double.NaN, double.PositiveInfinity,
        new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Utc).AddTicks(1234567),
        new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        new byte[] { 0, 1, 254, 255 },
        new GeoPoint(52.52, -13.4),
        new Dictionary<string, object?> { ["a"] = 1L, ["b"] = new List<object?> { "x", null, 2.5 }, ["c"] = new Dictionary<string, object?>() },
        new List<object?>(),
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Values_survive_a_round_trip_with_their_kind(object? value)
    {
        var encoded = JsonDocument.Parse(ValueCodec.Encode(value).ToJsonString()).RootElement;
        var decoded = ValueCodec.Decode(encoded, Offline.Db);

        // The type is compared on its own so that 0.0 must return as a double and 0L as a long.
        // For null both sides are null.
        Assert.Equal(value?.GetType(), decoded?.GetType());
        Assert.Equal(value, decoded);
    }

    [Fact]
    public void References_round_trip_as_full_document_names()
    {
        var doc = Offline.Db.Document("users/u1");
        var encoded = ValueCodec.Encode(doc);

        Assert.Equal($$"""{"referenceValue":"{{Offline.Root}}/users/u1"}""", encoded.ToJsonString(Plain));
        var decoded = ValueCodec.Decode(JsonDocument.Parse(encoded.ToJsonString()).RootElement, Offline.Db);
        Assert.Equal(doc, decoded);
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so .123456789 becomes 1234567 ticks and the rest is cut, not
    /// rounded. Offsets are removed: 08:05:30.1-02:15 is 10:20:30.1 in UTC. The leap second
    /// 23:59:60 becomes the next midnight.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01T10:20:30.123456789Z", 2024, 5, 1, 10, 20, 30, 1234567)]
    [InlineData("2024-05-01T10:20:30Z", 2024, 5, 1, 10, 20, 30, 0)]
    [InlineData("2024-05-01T12:20:30.5+02:00", 2024, 5, 1, 10, 20, 30, 5000000)]
    [InlineData("2024-05-01t08:05:30.1-02:15", 2024, 5, 1, 10, 20, 30, 1000000)]
    [InlineData("2024-05-01t10:20:30z", 2024, 5, 1, 10, 20, 30, 0)]
    [InlineData("2016-12-31T23:59:60Z", 2017, 1, 1, 0, 0, 0, 0)]
    public void Timestamps_read_as_utc_cut_to_ticks(string text, int y, int mo, int d, int h, int mi, int s, int ticks)
    {
        var raw = JsonDocument.Parse($$"""{"timestampValue":"{{text}}"}""").RootElement;

        var value = (DateTime)ValueCodec.Decode(raw, Offline.Db)!;

        // DateTime equality ignores Kind, so a local or unspecified result with the same digits
        // would pass the comparison below.
        Assert.Equal(DateTimeKind.Utc, value.Kind);
        Assert.Equal(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc).AddTicks(ticks), value);
    }

    [Fact]
    public void Empty_maps_and_arrays_may_come_without_their_members()
    {
        // A missing "fields" or "values" member means empty, not null and not an error.
        Assert.Equal(new Dictionary<string, object?>(), ValueCodec.Decode(Parse("""{"mapValue":{}}"""), Offline.Db));
        Assert.Equal(new List<object?>(), ValueCodec.Decode(Parse("""{"arrayValue":{}}"""), Offline.Db));
        // An integer is also accepted as a bare JSON number, although Encode writes it as text.
        Assert.Equal(7L, ValueCodec.Decode(Parse("""{"integerValue":7}"""), Offline.Db));
    }

    /// <summary>
    /// A fraction needs one to nine digits, so both "30.Z" and ten digits fail, and a time without
    /// an offset is refused. The last timestamp is well formed, but removing its -01:00 offset adds
    /// an hour and passes the largest DateTime. Assert.Throws matches exactly, so such an overflow
    /// must also surface as a FormatException.
    /// </summary>
    [Theory]
    [InlineData("""{"fancyValue":1}""")]
    [InlineData("""{"integerValue":"1.5"}""")]
    [InlineData("""{"timestampValue":"yesterday"}""")]
    [InlineData("""{"timestampValue":"2024-05-01T10:20:30.Z"}""")]
    [InlineData("""{"timestampValue":"2024-05-01T10:20:30.1234567890Z"}""")]
    [InlineData("""{"timestampValue":"2024-13-01T10:20:30Z"}""")]
    [InlineData("""{"timestampValue":"2024-05-01T10:20:30"}""")]
    [InlineData("""{"timestampValue":"2024-05-01T10:20:30Zx"}""")]
    [InlineData("""{"timestampValue":"2024-05-01t08:05:30.1-02:15z"}""")]
    [InlineData("""{"timestampValue":"2024-05-01 10:20:30Z"}""")]
    [InlineData("""{"timestampValue":"\u0662\u0660\u0662\u0664-05-01T10:20:30Z"}""")]
    [InlineData("""{"timestampValue":"9999-12-31T23:59:59-01:00"}""")]
    [InlineData("""{"referenceValue":"projects/other/databases/(default)/documents/a/b"}""")]
    [InlineData("""{"booleanValue":"true"}""")]
    [InlineData("""[1]""")]
    public void Values_outside_the_protocol_are_format_errors(string json)
    {
        Assert.Throws<FormatException>(() => ValueCodec.Decode(Parse(json), Offline.Db));
    }

    [Fact]
    public void Unstorable_types_are_refused()
    {
        Assert.Throws<ArgumentException>(() => ValueCodec.Encode(new object()));
        // ulong.MaxValue lies above long.MaxValue, the largest integer the protocol can carry.
        // ServerTimestamp asks the server to fill in a time and is not itself a value to encode.
        Assert.Throws<ArgumentException>(() => ValueCodec.Encode(ulong.MaxValue));
        Assert.Throws<ArgumentException>(() => ValueCodec.Encode(FieldValue.ServerTimestamp));
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays readable whatever happens to
    /// the document.
    /// </summary>
    private static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement.Clone();

    /// <summary>
    /// The default encoder would write "é" as an escape sequence; this one leaves it readable, so
    /// expected texts can be typed as they look. The parsed value is the same either way.
    /// </summary>
    private static readonly JsonSerializerOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
