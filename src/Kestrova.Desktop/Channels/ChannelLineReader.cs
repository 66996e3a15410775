using System.Text;

namespace Kestrova.Desktop.Channels;

/// <summary>
/// Reads lines with a length limit, so a peer that never sends a newline cannot make the program hold an
/// unbounded line in memory. An over-long line is skipped to its end and reported as such.
/// </summary>
public sealed class ChannelLineReader(TextReader reader, int maxLineLength = ChannelLineReader.DefaultMaxLineLength)
{
    public const int DefaultMaxLineLength = 64 * 1024;

    public readonly record struct Line(string? Text, bool TooLong);

    /// <summary>The next line, or null at the end of the stream.</summary>
    public Line? ReadLine()
    {
        var sb = new StringBuilder();
        bool tooLong = false;
        while (true)
        {
            int c = reader.Read();
            if (c == -1) return sb.Length == 0 && !tooLong ? null : new Line(tooLong ? null : sb.ToString(), tooLong);
            if (c == '\n') return new Line(tooLong ? null : sb.ToString().TrimEnd('\r'), tooLong);
            if (tooLong) continue;
            if (sb.Length >= maxLineLength) { tooLong = true; sb.Clear(); continue; }
            sb.Append((char)c);
        }
    }
}
