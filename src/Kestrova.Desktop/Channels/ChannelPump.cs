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
                // The peer may close its end after the program has ended the run and let the queue go.
                try { lines.CompleteAdding(); }
                catch (ObjectDisposedException) { }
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
                Guard(current.BeforeFrame);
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
        Guard(current.AfterFrame);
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
        if (line.TooLong)
            current = DriverJob.Done(ChannelReply.Error($"line longer than {ChannelLineReader.DefaultMaxLineLength} characters"));
        else
        {
            current = null;
            Guard(() => current = session.Handle(line.Text ?? ""));
        }
        return Complete();
    }

    /// <summary>
    /// Runs a step of the current line. Whatever it throws becomes that line's error reply: a line may fail,
    /// the program and the lines after it go on.
    /// </summary>
    private void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            // Every failure of a line, foreseen or not, comes back as its reply.
            Log.Warning($"Channel line failed: {ex}");
            current = DriverJob.Done(ChannelReply.Error($"the command failed: {ex.Message}"));
        }
    }

    private bool Complete()
    {
        if (current?.Reply == null) return false;
        writer.Write(current.Reply, ChannelReply.Error("the reply could not be written as JSON"));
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
