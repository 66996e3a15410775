using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

public static partial class EquipAssetService
{
    private static readonly EquipSelectedColorRecord NoColor = new("", "", "");

    /// <summary>
    /// The buttons of one type: records of the type joined to their icon by item code, then to the
    /// user's copies by record, one model per item code (the first row of each code wins). The first
    /// row of a code is its first record with an icon, taken with its first icon, its first unworn copy
    /// and its first worn entry, which is all that is built here. Records, icons and copies meet on the
    /// small integer keys of <paramref name="ids"/>, made when the lists were loaded: a pass over keys
    /// stays in the cache where one over strings scattered through a large heap does not, and only the
    /// records that become buttons are visited at all.
    /// </summary>
    private static List<EquipItemModel> JoinTypeItems(
        EquipType equipType,
        IReadOnlyList<EquipsRecord> catalogue,
        IReadOnlyList<Sprite> icons,
        IReadOnlyList<EquipsCollectionRecord> unworn,
        IReadOnlyList<EquipsCollectionRecord> worn,
        EquipSuperscriptRecord? newBadge,
        DateTime now,
        EquipIdMap ids)
    {
        var keys = ids.KeysOf(catalogue);
        var iconKeys = ids.CodeKeysOf(catalogue, icons);
        // The first icon of each code, then the first record of the type for each code that has one.
        var iconOfCode = new Sprite?[keys.Count];
        for (int i = 0; i < iconKeys.Length; i++)
            if (iconKeys[i] != EquipIdMap.NoKey) iconOfCode[iconKeys[i]] ??= icons[i];
        var taken = new bool[keys.Count];
        var rows = new List<(EquipsRecord Record, Sprite Icon, int Key)>();
        int type = (int)equipType;
        for (int i = 0; i < keys.Count; i++)
        {
            int code = keys.Codes[i];
            if (keys.Types[i] != type || code == EquipIdMap.NoKey || taken[code] || iconOfCode[code] is not { } icon) continue;
            taken[code] = true;
            rows.Add((catalogue[i], icon, keys.Ids[i]));
        }
        if (rows.Count == 0) return new List<EquipItemModel>();

        var hasUnworn = new bool[catalogue.Count];
        foreach (int key in ids.KeysOf(catalogue, unworn))
            if (key != EquipIdMap.NoKey) hasUnworn[key] = true;
        var firstWorn = new Dictionary<int, EquipsCollectionRecord>();
        var wornKeys = ids.KeysOf(catalogue, worn);
        for (int i = 0; i < wornKeys.Length; i++)
            if (wornKeys[i] != EquipIdMap.NoKey) firstWorn.TryAdd(wornKeys[i], worn[i]);

        var items = new List<EquipItemModel>(rows.Count);
        foreach (var (record, icon, key) in rows)
        {
            var entry = key == EquipIdMap.NoKey ? null : firstWorn.GetValueOrDefault(key);
            bool owned = entry != null || (key != EquipIdMap.NoKey && hasUnworn[key]);
            items.Add(MakeItem(equipType, record, entry, owned, icon, IsNewAsset(record, newBadge, now)));
        }
        return items;
    }

    /// <summary>
    /// The "new" list's rows: every candidate record times its unworn copies times its worn entries
    /// (a missing side counts once). Unlike a type's list nothing is grouped, so each copy is a row.
    /// </summary>
    private static List<EquipItemModel> JoinNewItems(
        IReadOnlyList<EquipsRecord> candidates,
        IReadOnlyList<EquipsCollectionRecord> unworn,
        IReadOnlyList<EquipsCollectionRecord> worn)
    {
        var unwornById = GroupById(unworn);
        var wornById = GroupById(worn);
        List<EquipsCollectionRecord?> none = [null];
        var items = new List<EquipItemModel>();
        foreach (var record in candidates)
        {
            var copies = Matches(unwornById, record.Id) ?? none;
            var entries = Matches(wornById, record.Id) ?? none;
            foreach (var copy in copies)
                foreach (var entry in entries)
                    items.Add(MakeItem(record.Type, record, entry, entry != null || copy != null, null, isNewAsset: true));
        }
        return items;
    }

    private static EquipItemModel MakeItem(EquipType equipType, EquipsRecord record, EquipsCollectionRecord? wornEntry, bool owned, Sprite? icon,
        bool isNewAsset) =>
        new(equipType,
            record,
            wornEntry?.Id ?? "",
            wornEntry != null,
            owned,
            wornEntry?.EquipSelectedColor ?? NoColor,
            icon,
            null,
            null,
            isNewAsset);

    /// <summary>The record carries the "new" badge as its routine badge, in an open window.</summary>
    private static bool IsNewAsset(EquipsRecord record, EquipSuperscriptRecord? newBadge, DateTime now) =>
        newBadge != null
        && string.Equals(record.RoutineSuperscriptId ?? "", newBadge.ItemCode ?? "", StringComparison.Ordinal)
        && IsWindowOpen(record.RoutineStartedAt, record.RoutineEndedAt, now);

    /// <summary>
    /// Both ends count as open: a badge ending exactly now is still shown. Stored bounds are UTC while
    /// the server clock is kept in local time, and comparing times ignores their kind, so all three are
    /// brought to UTC first.
    /// </summary>
    private static bool IsWindowOpen(DateTime start, DateTime end, DateTime now)
    {
        var instant = ToUtc(now);
        return ToUtc(start) <= instant && ToUtc(end) >= instant;
    }

    private static DateTime ToUtc(DateTime time) => time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : time;

    private static Dictionary<string, List<EquipsCollectionRecord?>> GroupById(IReadOnlyList<EquipsCollectionRecord> entries)
    {
        var groups = new Dictionary<string, List<EquipsCollectionRecord?>>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (entry?.EquipId is not { } id) continue;
            if (!groups.TryGetValue(id, out var list)) groups[id] = list = new List<EquipsCollectionRecord?>();
            list.Add(entry);
        }
        return groups;
    }

    private static List<EquipsCollectionRecord?>? Matches(Dictionary<string, List<EquipsCollectionRecord?>> groups, string? id) =>
        id != null && groups.TryGetValue(id, out var list) ? list : null;
}
