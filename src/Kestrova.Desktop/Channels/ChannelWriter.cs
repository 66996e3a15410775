using System.Text.Json.Nodes;

namespace Kestrova.Desktop.Channels;

/// <summary>Writes whole lines from any thread; messages to the host come from worker threads too.</summary>
public sealed class ChannelWriter(TextWriter writer)
{
    private readonly object gate = new();

    public void Write(JsonNode message) => Write(message, null);

    /// <summary>Writes <paramref name="message"/>, or <paramref name="fallback"/> when it cannot be put as JSON.</summary>
    public void Write(JsonNode message, JsonNode? fallback)
    {
        string line;
        try
        {
            line = message.ToJsonString();
        }
        catch (Exception ex) when (fallback != null && ex is InvalidOperationException or ArgumentException)
        {
            line = fallback.ToJsonString();
        }
        lock (gate)
        {
            writer.Write(line);
            writer.Write('\n');
            writer.Flush();
        }
    }
}
