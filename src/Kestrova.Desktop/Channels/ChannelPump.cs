using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Kestrova.Engine;

namespace Kestrova.Desktop.Channels;

/// <summary>
/// Connects a line stream to the frame loop. Lines are read on a background thread and carried out on the
/// main thread in order, one job at a time, so a "tap" is handled before the "text" that follows it.
/// Messages the program sends to the host go out as {"host": "..."} lines.
/// </summary>
public sealed class ChannelPump : IDisposable
{
    private readonly ChannelSession session;
    private readonly ChannelWriter writer;
    private readonly BlockingCollection<ChannelLineReader.Line> lines = new();
    private readonly Thread readerThread;
    private DriverJob? current;
    private volatile bool inputEnded;

    public ChannelPump(TextReader input, TextWriter output, ChannelHooks hooks)
    {
        session = new ChannelSession(hooks);
        writer = new ChannelWriter(output);
        HostBridge.MessageToHost += OnMessageToHost;
        var reader = new ChannelLineReader(input);
        readerThread = new Thread(() =>
        {
            try
            {
                while (reader.ReadLine() is { } line) lines.Add(line);
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            finally
            {
                inputEnded = true;
                lines.CompleteAdding();
            }
        }) { IsBackground = true, Name = "channel reader" };
        readerThread.Start();
    }

    /// <summary>A job is waiting for frames to run.</summary>
    public bool HasJob => current != null;

    /// <summary>No job is running and no line waits.</summary>
    public bool Idle => current == null && lines.Count == 0;

    /// <summary>The peer closed the stream and every line it sent has been answered.</summary>
    public bool Finished => inputEnded && Idle;

    /// <summary>Starts jobs until one needs frames; answers the ones that need none.</summary>
    public void BeforeFrame()
    {
        while (true)
        {
            if (current != null)
            {
                current.BeforeFrame();
                if (!Complete()) return;
                continue;
            }
            if (!lines.TryTake(out var line)) return;
            if (!Start(line)) return;
        }
    }

    public void AfterFrame()
    {
        if (current == null) return;
        current.AfterFrame();
        Complete();
    }

    /// <summary>Blocks until a line arrives or the time passes; for a clock that only moves when asked.</summary>
    public void WaitForInput(int milliseconds)
    {
        if (lines.Count > 0 || inputEnded) return;
        if (lines.TryTake(out var line, milliseconds)) Start(line);
    }

    /// <summary>Makes the line's job current and answers it if it needs no frames; false while it runs.</summary>
    private bool Start(ChannelLineReader.Line line)
    {
        current = line.TooLong
            ? DriverJob.Done(ChannelReply.Error($"line longer than {ChannelLineReader.DefaultMaxLineLength} characters"))
            : string.IsNullOrWhiteSpace(line.Text) ? null : session.Handle(line.Text!);
        return current == null || Complete();
    }

    private bool Complete()
    {
        if (current?.Reply == null) return false;
        writer.Write(current.Reply);
        current = null;
        return true;
    }

    private void OnMessageToHost(string message) => writer.Write(new JsonObject { ["host"] = message });

    public void Dispose()
    {
        HostBridge.MessageToHost -= OnMessageToHost;
        lines.Dispose();
    }
}
