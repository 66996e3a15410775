using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Http;

namespace Kestrova.Cloud.Functions;

/// <summary>One callable function: POST <c>{"data": …}</c>, answered by <c>{"result": …}</c> or <c>{"error": {"status", "message"}}</c>.</summary>
public sealed class HttpsCallableReference
{
    private const string Service = "functions";
    private readonly CloudFunctions functions;

    internal HttpsCallableReference(CloudFunctions functions, string name, Uri url)
    {
        this.functions = functions;
        Name = name;
        Url = url;
    }

    public string Name { get; }

    public Uri Url { get; }

    /// <summary>
    /// Calls the function with <paramref name="data"/> (null, a primitive, a map, a list, or anything
    /// the JSON serializer writes). A function's error arrives as <see cref="CloudException"/> with its status.
    /// </summary>
    public async Task<HttpsCallableResult> CallAsync(object? data = null, CancellationToken ct = default)
    {
        JsonNode? payload;
        try
        {
            payload = data is null ? null : data as JsonNode ?? JsonSerializer.SerializeToNode(data, data.GetType());
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            throw new ArgumentException($"A {data!.GetType().Name} cannot be sent to a function: {e.Message}", nameof(data), e);
        }
        // A call that names its operation (the purchase's operation_id) is known to the server when it comes
        // again, and is done once: it may be sent again. Another call might do its work twice.
        var resend = payload is JsonObject { } map && map["operation_id"] is JsonValue id && id.TryGetValue<string>(out var op) && op.Length > 0
            ? Resend.WhenTransient : Resend.Never;
        using var reply = await functions.Requests.SendJsonAsync(Service, HttpMethod.Post, Url.AbsoluteUri,
            new JsonObject { ["data"] = payload?.DeepClone() }, resend, ct).ConfigureAwait(false);
        var root = reply.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new CloudException(Service, CloudErrorCodes.InvalidResponse, $"functions: {Name} answered with something that is not an object.");
        if (root.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.Object)
        {
            var status = error.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : CloudErrorCodes.Unknown;
            var message = error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
            throw CloudErrors.FromReply(Service, 200,
                new JsonObject { ["error"] = new JsonObject { ["status"] = status, ["message"] = message } }.ToJsonString(),
                ErrorCodeSource.Status);
        }
        // Older servers answered with "data" instead of "result".
        if (root.TryGetProperty("result", out var result) || root.TryGetProperty("data", out result))
            return new HttpsCallableResult(result.Clone());
        throw new CloudException(Service, CloudErrorCodes.InvalidResponse, $"functions: {Name} answered without a result.");
    }

    public override string ToString() => $"HttpsCallableReference {{ {Name} }}";
}
