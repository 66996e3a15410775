using System.Text.Json.Nodes;

namespace Kestrova.Desktop.Channels;

/// <summary>Writes whole lines from any thread; messages to the host come from worker threads too.</summary>
public sealed class ChannelWriter(TextWriter writer)
{
    private readonly object gate = new();

    public void Write(JsonNode message)
    {
        var line = message.ToJsonString();
        lock (gate)
        {
            writer.Write(line);
            writer.Write('\n');
            writer.Flush();
        }
    }
}
