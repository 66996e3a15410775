using System.Collections;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Documents;

namespace Kestrova.Avatar.Tests.Data;

/// <summary>A reference value in a seed document, written as the full name of a document of the seed's project.</summary>
public sealed record SeedRef(string Path);

/// <summary>Seed documents in the documents protocol's typed values, as the local cloud loads them.</summary>
public static class SeedValues
{
    public const string ProjectId = "kestrova-demo";
    public const string Root = $"projects/{ProjectId}/databases/(default)/documents";

    public static JsonObject Document(string path, Dictionary<string, object?> fields) =>
        new() { ["path"] = path, ["fields"] = Fields(fields) };

    private static JsonObject Fields(IDictionary fields)
    {
        var result = new JsonObject();
        foreach (DictionaryEntry e in fields) result[(string)e.Key] = Encode(e.Value);
        return result;
    }

    private static JsonObject Encode(object? value) => value switch
    {
        SeedRef r => new JsonObject { ["referenceValue"] = Root + "/" + r.Path },
        IDictionary map => new JsonObject { ["mapValue"] = new JsonObject { ["fields"] = Fields(map) } },
        IEnumerable list and not string => new JsonObject
        {
            ["arrayValue"] = new JsonObject { ["values"] = new JsonArray(list.Cast<object?>().Select(v => (JsonNode)Encode(v)).ToArray()) },
        },
        _ => ValueCodec.Encode(value),
    };
}
