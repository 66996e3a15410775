namespace Kestrova.Engine;

public enum LogLevel
{
    /// <summary>Detail for the one chasing a problem: kept by the sinks, on the console only when asked for.</summary>
    Debug,
    Log,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log. Lines go to standard error (standard output is kept for the program's channels)
/// and to every registered sink; sinks may be written from any thread.
/// </summary>
public static class Log
{
    private static ILogSink[] sinks = [];
    private static readonly object SinkGate = new();

    /// <summary>When false, lines reach the sinks only (tests keep the console quiet this way).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Log;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Log, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex) => Write(LogLevel.Error, ex.ToString());

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? "", DateTime.UtcNow);
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + entry.Message);
        }
        foreach (var sink in Volatile.Read(ref sinks)) sink.Write(entry);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (SinkGate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (SinkGate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }
}
