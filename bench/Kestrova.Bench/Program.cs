using System.Reflection;
using Kestrova.Bench;

// The program group starts this executable as its floor process.
if (args is [ProgramBench.FloorArgument, var floorData]) return ProgramBench.RunFloor(floorData);

// Groups are found by reflection; several classes may report under one group name.
var groups = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchGroup).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
    .Select(t => (IBenchGroup)Activator.CreateInstance(t)!)
    .ToList();
var names = groups.Select(g => g.Name).Distinct(StringComparer.OrdinalIgnoreCase).Order().ToList();

var unknown = args.Where(a => !names.Contains(a, StringComparer.OrdinalIgnoreCase)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown group {string.Join(", ", unknown)}; groups: {string.Join(", ", names)}");
    return 2;
}

var wanted = args.Length == 0 ? names : args.ToList();
var report = new BenchReport();
foreach (var name in wanted)
foreach (var group in groups.Where(g => string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase)))
    group.Run(report);

foreach (var line in report.Figures) Console.WriteLine(line);
return 0;
