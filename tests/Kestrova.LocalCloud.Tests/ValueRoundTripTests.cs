/*
 * Checks how the server stores and validates typed values by writing raw JSON through commit and
 * reading it back with get. The cases are literal protocol text and not V builders, so they can
 * hold forms that the builders don't produce. Valid values must come back in one canonical form,
 * and malformed ones must be refused with an argument error. The last test covers the timestamps
 * that the server itself puts on a document.
 */
using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>Every value kind goes in through commit and comes back from get exactly as the protocol encodes it.</summary>
public sealed class ValueRoundTripTests(TestCloud cloud) : IClassFixture<TestCloud>
{
    /// <summary>
    /// Most rows come back unchanged; the others show what canonical means. The number 42 becomes
    /// the text "42", a fraction of .1 is padded to .100, and 02:00 at offset +02:00 becomes 00:00
    /// in UTC. The integer row uses the lowest signed 64-bit value to test the end of the range.
    /// </summary>
    public static TheoryData<string, string, string> Values => new()
    {
        // name, value written, value read back (the protocol's canonical form)
        { "null", """{"nullValue":null}""", """{"nullValue":null}""" },
        { "true", """{"booleanValue":true}""", """{"booleanValue":true}""" },
        { "integer as text", """{"integerValue":"-9223372036854775808"}""", """{"integerValue":"-9223372036854775808"}""" },
        { "integer as number", """{"integerValue":42}""", """{"integerValue":"42"}""" },
        { "double", """{"doubleValue":1.5}""", """{"doubleValue":1.5}""" },
        { "NaN", """{"doubleValue":"NaN"}""", """{"doubleValue":"NaN"}""" },
        { "infinity", """{"doubleValue":"-Infinity"}""", """{"doubleValue":"-Infinity"}""" },
        { "timestamp seconds", """{"timestampValue":"2024-02-29T23:59:59Z"}""", """{"timestampValue":"2024-02-29T23:59:59Z"}""" },
        { "timestamp millis", """{"timestampValue":"2024-01-01T00:00:00.1Z"}""", """{"timestampValue":"2024-01-01T00:00:00.100Z"}""" },
        { "timestamp nanos", """{"timestampValue":"2024-01-01T00:00:00.123456789Z"}""", """{"timestampValue":"2024-01-01T00:00:00.123456789Z"}""" },
        { "timestamp offset", """{"timestampValue":"2024-01-01T02:00:00.000001+02:00"}""", """{"timestampValue":"2024-01-01T00:00:00.000001Z"}""" },
        { "string", """{"stringValue":"héllo 🌍 \"q\""}""", """{"stringValue":"héllo 🌍 \"q\""}""" },
        { "empty string", """{"stringValue":""}""", """{"stringValue":""}""" },
        { "bytes", """{"bytesValue":"AAEC/w=="}""", """{"bytesValue":"AAEC/w=="}""" },
        { "reference", """{"referenceValue":"projects/kestrova-demo/databases/(default)/documents/users/alice"}""", """{"referenceValue":"projects/kestrova-demo/databases/(default)/documents/users/alice"}""" },
        { "geo point", """{"geoPointValue":{"latitude":48.85,"longitude":-2.35}}""", """{"geoPointValue":{"latitude":48.85,"longitude":-2.35}}""" },
        { "array", """{"arrayValue":{"values":[{"integerValue":"1"},{"stringValue":"a"},{"nullValue":null}]}}""", """{"arrayValue":{"values":[{"integerValue":"1"},{"stringValue":"a"},{"nullValue":null}]}}""" },
        { "empty array", """{"arrayValue":{}}""", """{"arrayValue":{}}""" },
        { "nested map", """{"mapValue":{"fields":{"b":{"mapValue":{"fields":{"c":{"booleanValue":false}}}},"a":{"arrayValue":{"values":[{"mapValue":{}}]}}}}}""", """{"mapValue":{"fields":{"a":{"arrayValue":{"values":[{"mapValue":{}}]}},"b":{"mapValue":{"fields":{"c":{"booleanValue":false}}}}}}}""" },
        { "empty map", """{"mapValue":{}}""", """{"mapValue":{}}""" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public async Task A_value_reads_back_in_its_canonical_encoding(string name, string written, string expected)
    {
        // Turns the case name into a document id that needs no escaping in a URL: "integer as
        // text" becomes "integer_20as_20text". Each case thus writes its own document in the
        // shared cloud.
        var path = "roundtrip/" + Uri.EscapeDataString(name).Replace("%", "_");
        await cloud.AdminCommitAsync(V.Update(path, ("v", JsonNode.Parse(written)!)));

        var r = await cloud.GetDocAsync(TestCloud.AdminToken, path);

        Assert.Equal(HttpStatusCode.OK, r.Status);
        // DeepEquals ignores the order of object keys but not of array items, so the nested map is
        // compared by content. The case name and the actual value go into the failure message.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), r.Json!["fields"]!["v"]), $"{name}: {r.Json!["fields"]!["v"]!.ToJsonString()}");
    }

    /// <summary>
    /// Each case breaks a different rule: text that isn't a whole number, a fraction as an integer,
    /// an unreadable time, a boolean as text, two kinds in one value, an unknown kind, a reference
    /// into another project, a reference to a collection and not a document, an array directly
    /// inside an array, and a latitude above 90.
    /// </summary>
    [Theory]
    [InlineData("""{"integerValue":"12x"}""")]
    [InlineData("""{"integerValue":1.5}""")]
    [InlineData("""{"timestampValue":"yesterday"}""")]
    [InlineData("""{"booleanValue":"true"}""")]
    [InlineData("""{"stringValue":"a","integerValue":"1"}""")]
    [InlineData("""{"colourValue":"red"}""")]
    [InlineData("""{"referenceValue":"projects/other/databases/(default)/documents/users/alice"}""")]
    [InlineData("""{"referenceValue":"projects/kestrova-demo/databases/(default)/documents/users"}""")]
    [InlineData("""{"arrayValue":{"values":[{"arrayValue":{}}]}}""")]
    [InlineData("""{"geoPointValue":{"latitude":91,"longitude":0}}""")]
    public async Task A_value_of_the_wrong_type_is_refused_with_400(string written)
    {
        // Uses CommitAsync, because AdminCommitAsync would fail the test on any status but 200.
        // The write around the value is well formed, which leaves the value as the reason for the
        // refusal.
        var r = await cloud.CommitAsync(TestCloud.AdminToken, [V.Update("roundtrip/bad", ("v", JsonNode.Parse(written)!))]);

        Assert.Equal(HttpStatusCode.BadRequest, r.Status);
        Assert.Equal("INVALID_ARGUMENT", r.ErrorStatus);
    }

    [Fact]
    public async Task A_document_reports_create_and_update_times_in_RFC_3339()
    {
        await cloud.AdminCommitAsync(V.Update("roundtrip/times", ("v", V.Int(1))));
        var first = (await cloud.GetDocAsync(TestCloud.AdminToken, "roundtrip/times")).Json!;
        // Writing the same path again must update the document and not recreate it, so createTime
        // stays the same to the last digit.
        await cloud.AdminCommitAsync(V.Update("roundtrip/times", ("v", V.Int(2))));
        var second = (await cloud.GetDocAsync(TestCloud.AdminToken, "roundtrip/times")).Json!;

        Assert.Equal(first["createTime"]!.GetValue<string>(), second["createTime"]!.GetValue<string>());
        // The comparison is strict, so two commits in quick succession still need different update
        // times.
        Assert.True(DateTimeOffset.Parse(second["updateTime"]!.GetValue<string>()) > DateTimeOffset.Parse(first["updateTime"]!.GetValue<string>()));
        Assert.EndsWith("Z", second["updateTime"]!.GetValue<string>());
    }
}
