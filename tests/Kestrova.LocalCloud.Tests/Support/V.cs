/*
 * Builds the JSON of the documents protocol from plain C# values: typed values go into fields,
 * updates and filters, and filters go into And and Or. Document paths are given relative to Root.
 * Each builder makes a new object and takes the nodes passed to it as its children. A JsonNode can
 * have only one parent, so a node meant for two places has to go through Clone.
 */
using System.Text.Json.Nodes;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>Builders of the documents protocol's typed values and requests.</summary>
public static class V
{
    public const string Root = "projects/kestrova-demo/databases/(default)/documents";

    public static JsonObject Str(string s) => new() { ["stringValue"] = s };
    /// <summary>
    /// 64-bit integers travel as strings: Int(4200) gives {"integerValue":"4200"}.
    /// </summary>
    public static JsonObject Int(long n) => new() { ["integerValue"] = n.ToString() };
    /// <summary>
    /// JSON has no number for NaN or the infinities, so these three are sent as strings and other
    /// doubles as numbers.
    /// </summary>
    public static JsonObject Dbl(double d) => new()
    {
        ["doubleValue"] = double.IsNaN(d) ? "NaN" : double.IsInfinity(d) ? (d > 0 ? "Infinity" : "-Infinity") : JsonValue.Create(d),
    };
    public static JsonObject Bool(bool b) => new() { ["booleanValue"] = b };
    /// <summary>
    /// Assigning null keeps the key and writes {"nullValue":null}; the key is what tells the type.
    /// </summary>
    public static JsonObject Null() => new() { ["nullValue"] = null };
    public static JsonObject Ref(string path) => new() { ["referenceValue"] = Root + "/" + path };
    public static JsonObject Arr(params JsonNode[] items) => new() { ["arrayValue"] = new JsonObject { ["values"] = new JsonArray(items) } };
    public static JsonObject Map(params (string Key, JsonNode Value)[] fields) =>
        new() { ["mapValue"] = new JsonObject { ["fields"] = Fields(fields) } };

    /// <summary>
    /// The indexer overwrites, so when a key is given twice the last value wins.
    /// </summary>
    public static JsonObject Fields(params (string Key, JsonNode Value)[] fields)
    {
        var o = new JsonObject();
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonObject Update(string path, params (string, JsonNode)[] fields) =>
        new() { ["update"] = new JsonObject { ["name"] = Root + "/" + path, ["fields"] = Fields(fields) } };

    public static JsonObject Delete(string path) => new() { ["delete"] = Root + "/" + path };

    public static JsonObject FieldFilter(string field, string op, JsonNode value) => new()
    {
        ["fieldFilter"] = new JsonObject { ["field"] = new JsonObject { ["fieldPath"] = field }, ["op"] = op, ["value"] = value },
    };

    /// <summary>
    /// For operators that take no operand, such as IS_NULL, which is why there is no "value".
    /// </summary>
    public static JsonObject Unary(string field, string op) => new()
    {
        ["unaryFilter"] = new JsonObject { ["field"] = new JsonObject { ["fieldPath"] = field }, ["op"] = op },
    };

    public static JsonObject And(params JsonNode[] filters) =>
        new() { ["compositeFilter"] = new JsonObject { ["op"] = "AND", ["filters"] = new JsonArray(filters) } };
    public static JsonObject Or(params JsonNode[] filters) =>
        new() { ["compositeFilter"] = new JsonObject { ["op"] = "OR", ["filters"] = new JsonArray(filters) } };

    public static JsonObject Order(string field, bool descending = false) =>
        new() { ["field"] = new JsonObject { ["fieldPath"] = field }, ["direction"] = descending ? "DESCENDING" : "ASCENDING" };

    public static JsonNode Clone(this JsonNode node) => node.DeepClone();
}
