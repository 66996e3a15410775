using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Bench;

/// <summary>
/// Building one type's button list: the catalogue joined to its icons and to the user's copies. Compared
/// with itself at ten times the size (it must stay linear) and with a plain dictionary join of the
/// same data in the same run; the keys the join runs on are made once per loaded list, timed apart.
/// </summary>
public sealed class EquipsBench : IBenchGroup
{
    private const string Group = "equips";
    private const EquipType Type = EquipType.Hair;

    public string Name => Group;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        EngineRuntime.Boot();
        try
        {
            var small = Measure(10_000, 50_000);
            var large = Measure(100_000, 500_000);
            report.Figure(Group, "list_10k_records_ms", small.Service, "ms");
            report.Figure(Group, "list_100k_records_ms", large.Service, "ms");
            report.Figure(Group, "scaling_10x", large.Service / small.Service, "x");
            report.Figure(Group, "ratio_vs_plain_join", Math.Max(large.Service / large.Plain, small.Service / small.Plain), "x");
            report.Figure(Group, "keying_100k_records_ms", large.Keying, "ms");
            SearchBench.Run(report, Group);
        }
        finally
        {
            FirestoreDataManager.Instance.CleanFirestoreData();
            EngineRuntime.Shutdown();
        }
    }

    private static (double Service, double Plain, double Keying) Measure(int records, int copies)
    {
        var data = Data.Make(records, copies);
        var store = FirestoreDataManager.Instance;
        store.CleanFirestoreData();
        store.AllEquips = data.Records;
        store.AllUnusedEquipsCols = data.Unworn;
        store.AllEquippedEquipsCols = data.Worn;

        int serviceCount = 0, plainCount = 0;
        var service = MedianMs(() =>
        {
            var task = EquipAssetService.GenerateEquipItemsByType(Type, data.Icons);
            if (!task.IsCompleted) throw new InvalidOperationException("the list waited for a load; the benchmark data has no badges to load");
            serviceCount = task.Result.Count;
        });
        var plain = MedianMs(() => plainCount = PlainJoin(data).Count);
        if (serviceCount != plainCount) throw new InvalidOperationException($"the two joins disagree: {serviceCount} and {plainCount} buttons");
        // What the store pays once when the lists load: keys for the catalogue, the copies and the icons.
        var keying = MedianMs(() =>
        {
            var map = new EquipIdMap();
            map.KeysOf(data.Records, data.Unworn);
            map.KeysOf(data.Records, data.Worn);
            map.CodeKeysOf(data.Records, data.Icons);
        }, 5, 1);
        return (service, plain, keying);
    }

    /// <summary>
    /// Median of single runs, each started on a collected heap: the large sizes allocate enough that
    /// a collection left over from the previous run would otherwise land in the next one's time.
    /// </summary>
    private static double MedianMs(Action action, int iterations = 9, int warmup = 2)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[iterations / 2];
    }

    /// <summary>The textbook join: index both sides in dictionaries, one model per row, keep the first of each code.</summary>
    private static List<EquipItemModel> PlainJoin(Data data)
    {
        var icons = data.Icons.GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.ToList());
        var unworn = data.Unworn.GroupBy(c => c.EquipId!).ToDictionary(g => g.Key, g => g.ToList());
        var worn = data.Worn.GroupBy(c => c.EquipId!).ToDictionary(g => g.Key, g => g.ToList());
        var none = new EquipSelectedColorRecord("", "", "");
        var seen = new HashSet<string>();
        var result = new List<EquipItemModel>();
        foreach (var record in data.Records)
        {
            if (record.Type != Type || !icons.TryGetValue(record.ItemCode!, out var pictures)) continue;
            var copies = unworn.GetValueOrDefault(record.Id!);
            var entries = worn.GetValueOrDefault(record.Id!);
            foreach (var icon in pictures)
            foreach (var copy in copies ?? [null!])
            foreach (var entry in entries ?? [null!])
            {
                var model = new EquipItemModel(Type, record, entry?.Id ?? "", entry != null, entry != null || copy != null,
                    entry?.EquipSelectedColor ?? none, icon, null, null, false);
                if (seen.Add(record.ItemCode!)) result.Add(model);
            }
        }
        return result;
    }

    private sealed record Data(List<EquipsRecord> Records, List<Sprite> Icons, List<EquipsCollectionRecord> Unworn, List<EquipsCollectionRecord> Worn)
    {
        public static Data Make(int records, int copies)
        {
            var texture = new Texture2D(4, 4, name: "icons");
            var rect = new Rect(0, 0, 4, 4);
            var list = new List<EquipsRecord>(records);
            var icons = new List<Sprite>(records);
            for (int i = 0; i < records; i++)
            {
                var code = $"HRb{i:000000000}";
                list.Add(new EquipsRecord { Id = "equip_" + code, ItemCode = code, Type = Type, Rarity = 1, CurrentPrice = 10 + i % 90 });
                icons.Add(new Sprite(texture, rect, new Vector2(0.5f, 0.5f), code));
            }
            var unworn = new List<EquipsCollectionRecord>(copies);
            for (int i = 0; i < copies; i++)
                unworn.Add(new EquipsCollectionRecord { Id = $"copy_{i}", EquipId = list[(int)((i * 7919L) % records)].Id, EquippedById = "" });
            var worn = Enumerable.Range(0, 20).Select(i => new EquipsCollectionRecord
            {
                Id = $"worn_{i}", EquipId = list[i * (records / 20)].Id, EquippedById = "avatar",
                EquipSelectedColor = new EquipSelectedColorRecord("111111", "222222", "333333"),
            }).ToList();
            return new Data(list, icons, unworn, worn);
        }
    }
}
