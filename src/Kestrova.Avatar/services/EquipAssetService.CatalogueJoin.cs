using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

public static partial class EquipAssetService
{
    private static readonly EquipSelectedColorRecord NoColor = new("", "", "");

    /// <summary>
    /// The buttons of one type: records of the type joined to their icon by item code, then to the
    /// user's copies by record id, one model per item code (the first row of each code wins).
    /// Every join is a hash lookup, so the cost grows with the catalogue and the inventory, not with
    /// their product. The first row of a code is its first record with an icon, taken with its first
    /// icon, its first unworn copy and its first worn entry, which is all that is built here. The
    /// copies are looked up in a table of the type's records rather than indexed themselves: the
    /// inventory is the larger side, and a table of it would not stay in the cache.
    /// </summary>
    private static List<EquipItemModel> JoinTypeItems(
        EquipType equipType,
        IReadOnlyList<EquipsRecord> catalogue,
        IReadOnlyList<Sprite> icons,
        IReadOnlyList<EquipsCollectionRecord> unworn,
        IReadOnlyList<EquipsCollectionRecord> worn,
        EquipSuperscriptRecord? newBadge,
        DateTime now)
    {
        var iconByName = new Dictionary<string, Sprite>(icons.Count, StringComparer.Ordinal);
        foreach (var icon in icons)
            if (icon != null) iconByName.TryAdd(icon.Name, icon);

        // Sized for the icons up front: a type has at most one row per icon, and growing the tables
        // while they fill would copy them again and again on a large catalogue.
        var codes = new HashSet<string>(iconByName.Count, StringComparer.Ordinal);
        var rows = new List<(EquipsRecord Record, Sprite Icon)>(iconByName.Count);
        var copiesById = new Dictionary<string, Copies>(iconByName.Count, StringComparer.Ordinal);
        foreach (var record in catalogue)
        {
            if (record == null || record.Type != equipType) continue;
            if (record.ItemCode is not { } code || !iconByName.TryGetValue(code, out var icon)) continue;
            if (!codes.Add(code)) continue;
            rows.Add((record, icon));
            if (record.Id != null) copiesById.TryAdd(record.Id, default);
        }
        if (rows.Count == 0) return new List<EquipItemModel>();

        foreach (var copy in unworn)
        {
            if (copy?.EquipId is not { } id) continue;
            ref var copies = ref CollectionsMarshal.GetValueRefOrNullRef(copiesById, id);
            if (!Unsafe.IsNullRef(ref copies)) copies.HasUnworn = true;
        }
        foreach (var entry in worn)
        {
            if (entry?.EquipId is not { } id) continue;
            ref var copies = ref CollectionsMarshal.GetValueRefOrNullRef(copiesById, id);
            if (!Unsafe.IsNullRef(ref copies)) copies.FirstWorn ??= entry;
        }

        var items = new List<EquipItemModel>(rows.Count);
        foreach (var (record, icon) in rows)
        {
            var copies = record.Id != null ? copiesById[record.Id] : default;
            items.Add(MakeItem(equipType, record, copies.FirstWorn, copies.FirstWorn != null || copies.HasUnworn, icon,
                IsNewAsset(record, newBadge, now)));
        }
        return items;
    }

    /// <summary>What the inventory holds of one record: whether an unworn copy exists, and the first worn entry.</summary>
    private struct Copies
    {
        public bool HasUnworn;
        public EquipsCollectionRecord? FirstWorn;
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

    private static EquipItemModel MakeItem(EquipType equipType, EquipsRecord record, EquipsCollectionRecord? wornEntry, bool owned, Sprite? icon, bool isNewAsset) =>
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
