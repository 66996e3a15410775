using System.Text.Json.Nodes;

namespace Kestrova.Desktop.Channels;

/// <summary>Replies on the channel: one JSON object a line, always with "ok".</summary>
public static class ChannelReply
{
    public static JsonObject Ok(params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["ok"] = true };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonObject Error(string message) => new() { ["ok"] = false, ["error"] = message };
}

/// <summary>A line that cannot be carried out; its message goes back to the sender.</summary>
public sealed class ChannelException(string message) : Exception(message);
