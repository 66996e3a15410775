using System.Diagnostics;

namespace Kestrova.Bench;

/// <summary>
/// Two paths timed in alternating rounds, so a burst of load on a shared machine falls on both sides
/// of a ratio rather than on one.
/// </summary>
public static class PairedTiming
{
    /// <summary>Median milliseconds of one call of each, after a warm-up of both.</summary>
    public static (double First, double Second) MedianMs(Action first, Action second, int rounds, int warmup = 2)
    {
        for (int i = 0; i < warmup; i++) { first(); second(); }
        var a = new double[rounds];
        var b = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            a[i] = Time(first);
            b[i] = Time(second);
        }
        Array.Sort(a);
        Array.Sort(b);
        return (a[rounds / 2], b[rounds / 2]);
    }

    private static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }
}
