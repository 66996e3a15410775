using System.Text.Json;

namespace Kestrova.Cloud.Functions;

/// <summary>The <c>result</c> of a callable function.</summary>
public sealed class HttpsCallableResult
{
    internal HttpsCallableResult(JsonElement data) => Data = data;

    public JsonElement Data { get; }

    /// <summary>The result as plain values (see <see cref="CallableData.ToObject"/>).</summary>
    public object? ToObject() => CallableData.ToObject(Data);

    /// <summary>The result object as a map; throws <see cref="FormatException"/> when the result is not an object.</summary>
    public Dictionary<string, object?> ToDictionary() => CallableData.ToDictionary(Data);
}
