/*
 * Stores log entries in a list that doubles as its own lock, since Write may run on several
 * threads; queries filter an array copied under that lock, so logging can continue while a caller
 * reads.
 */
namespace Kestrova.Engine;

/// <summary>Keeps log lines in memory so tests and tools can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();

    public MemoryLogSink(bool register = true)
    {
        if (register) Log.AddSink(this);
    }

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IReadOnlyList<string> Messages(LogLevel? level = null) =>
        Entries.Where(e => level == null || e.Level == level).Select(e => e.Message).ToArray();

    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => (level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    /// <summary>
    /// A Write already under way on another thread can still add an entry after this returns, and
    /// stored entries stay readable.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
