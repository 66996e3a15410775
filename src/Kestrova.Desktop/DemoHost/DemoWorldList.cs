/*
 * Reads the demo pack's JSON array of worlds into id and name pairs, in file order.
 */
using System.Text.Json;
using Kestrova.Desktop.Cloud;

namespace Kestrova.Desktop.DemoHost;

/// <summary>The worlds of the demo pack, as the generator lists them beside the seed.</summary>
public static class DemoWorldList
{
    public const string FileName = "demo-worlds.json";

    public static IReadOnlyList<(string Id, string Name)> Load(DemoPack pack) => Load(Path.Combine(pack.Folder, FileName));

    public static IReadOnlyList<(string Id, string Name)> Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // ToList reads the entries while the document is still open. A null id becomes "" and
        // drops its entry, a null name stays as "", and a missing property throws.
        return doc.RootElement.EnumerateArray()
            .Select(w => (w.GetProperty("id").GetString() ?? "", w.GetProperty("name").GetString() ?? ""))
            .Where(w => w.Item1.Length > 0)
            .ToList();
    }
}
