using System.Globalization;
using Kestrova.Engine;

namespace Kestrova.Desktop;

/// <summary>
/// The run's log in the data folder (kestrova.log): every line of the log but the detail lines, each as written
/// after its time, so the terminal can stay quiet. A file grown past a size limit starts again, keeping the
/// previous one beside it (kestrova.log.1).
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;

    private readonly object gate = new();
    private StreamWriter? writer;

    private LogFile(StreamWriter writer) => this.writer = writer;

    /// <summary>Opens the file for appending and adds it to the log's sinks; null when it cannot be written (the run goes on without it).</summary>
    public static LogFile? Attach(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var file = new LogFile(new StreamWriter(stream) { AutoFlush = true });
            Log.AddSink(file);
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the log file {path} cannot be written ({ex.Message}): log lines go to the terminal with --verbose only");
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < LogLevel.Log) return;
        var prefix = entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        var line = string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:O} {prefix}{entry.Message}");
        lock (gate)
        {
            try
            {
                writer?.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A full disk loses log lines, not the run.
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
