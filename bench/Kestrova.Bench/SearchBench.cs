using Kestrova.Content.Large;

namespace Kestrova.Bench;

/// <summary>
/// The item search over the large pack's catalogue of 100,000 items: one search through its index, beside a
/// plain scan that folds every item's texts and compares them in the same run, and the index's building.
/// Part of the equips group.
/// </summary>
public static class SearchBench
{
    private const int Items = 100_000;

    public static void Run(BenchReport report, string group)
    {
        var entries = LargePackGenerator.Catalogue(Items)
            .Select(e => new ItemSearchIndex.Entry(e.Design.Name, e.Description,
                EquipTypeCaptions.Of(Enum.Parse<KestrovaXU3D.Assets.Scripts.Constants.EquipType>(e.Type.ToString()))))
            .ToList();
        // Two words, the second cut short, as a person types them ("blue ja").
        var named = entries.First(e => e.Name!.Split(' ').Length >= 2 && e.Name.Split(' ')[1].Length >= 3);
        var parts = named.Name!.Split(' ');
        var query = parts[0].ToLowerInvariant() + " " + parts[1][..2].ToLowerInvariant();

        ItemSearchIndex index = null!;
        var build = BenchReport.MedianMs(() => index = new ItemSearchIndex(entries), 5, 1);
        int found = 0, scanned = 0;
        var search = BenchReport.MedianMs(() => found = index.Search(query).Count, 51, 5);
        var scan = BenchReport.MedianMs(() => scanned = PlainScan(entries, query), 9, 2);
        if (found != scanned || found == 0) throw new InvalidOperationException($"the index found {found} items for \"{query}\", the scan {scanned}");
        report.Figure(group, "search_100k_ms", search, "ms");
        report.Figure(group, "search_100k_vs_plain_scan", search / scan, "x");
        report.Figure(group, "search_index_100k_ms", build, "ms");
    }

    /// <summary>Every item's texts folded and cut into words, and every typed word looked for among them.</summary>
    private static int PlainScan(List<ItemSearchIndex.Entry> entries, string query)
    {
        var typed = SearchText.Words(query);
        int count = 0;
        foreach (var e in entries)
        {
            var words = SearchText.Words(e.Name).Concat(SearchText.Words(e.Description)).Concat(SearchText.Words(e.TypeName)).ToList();
            if (typed.All(t => words.Any(w => w.StartsWith(t, StringComparison.Ordinal)))) count++;
        }
        return count;
    }
}
