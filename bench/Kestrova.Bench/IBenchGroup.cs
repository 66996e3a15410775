namespace Kestrova.Bench;

/// <summary>
/// One group of measurements, run by name (`./bench.sh engine`). A group reports figures through the
/// report; comparisons are made as ratios within one run so the machine's speed cancels out.
/// </summary>
public interface IBenchGroup
{
    string Name { get; }
    void Run(BenchReport report);
}
