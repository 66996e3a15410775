/*
 * Collects benchmark figures as text lines, echoing each to standard error as it arrives, and
 * offers a median timer for the benches.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kestrova.Bench;

public sealed class BenchReport
{
    private readonly List<string> figures = new();

    public IReadOnlyList<string> Figures => figures;

    public void Figure(string group, string name, double value, string unit)
    {
        // The invariant culture keeps the decimal point the same on machines with other regional
        // settings.
        var line = string.Create(CultureInfo.InvariantCulture, $"figure {group}.{name} {value:0.####} {unit}");
        figures.Add(line);
        Console.Error.WriteLine(line);
    }

    /// <summary>Median time of one call in milliseconds, after a warm-up.</summary>
    public static double MedianMs(Action action, int iterations = 20, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // With an even count this is the upper of the two middle values: index 10 of 20. At least
        // one iteration is needed.
        return times[iterations / 2];
    }
}
